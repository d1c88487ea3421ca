using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Online.Rooms;

// A private room shows its code for the players to pass on, with a button that puts it on the clipboard, and
// lists those who watch apart from the players.
public sealed partial class RoomViewScreen
{
    /// <summary>Names a watcher's line lists before it counts the rest.</summary>
    public const int spectatorsNamed = 3;
    public const int spectatorNameChars = 12;

    /// <summary>The code, large; its panel and the copy button are shown only in a private room.</summary>
    public Text? codeField;
    public SceneObject? codePanel;
    /// <summary>Who watches, in a line of its own; empty when nobody does.</summary>
    public Text? spectatorsField;

    private Action? _spectatorsChanged;

    /// <summary>The code on the system clipboard, for a message to friends.</summary>
    public void CopyCode()
    {
        var code = session?.roomCode ?? "";
        if (code.Length == 0) return;
        Clipboard.text = code;
        GamesToastsController.ShowToast(Localization.Shown("CODE COPIED"), IconStyle.SUCCESS);
    }

    private void RefreshCode()
    {
        var code = session?.roomCode ?? "";
        codePanel?.SetActive(code.Length > 0);
        if (codeField != null) codeField.text = code;
        RefreshSpectators();
    }

    private void RefreshSpectators()
    {
        if (spectatorsField == null) return;
        var names = session?.spectators ?? [];
        if (names.Count == 0)
        {
            spectatorsField.text = "";
            return;
        }
        var shown = new List<string>(spectatorsNamed + 1);
        for (var i = 0; i < names.Count && i < spectatorsNamed; i++)
            shown.Add(names[i].Length > spectatorNameChars ? names[i][..spectatorNameChars] + "..." : names[i]);
        if (names.Count > spectatorsNamed) shown.Add("+" + (names.Count - spectatorsNamed));
        spectatorsField.text = Localization.Shown("WATCHING") + ": " + string.Join(", ", shown);
    }
}
