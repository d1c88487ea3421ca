using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>The settings page; the player's name is edited here.</summary>
public sealed class SettingsScreen : MenuScreen
{
    public InputField? usernameField;

    public override void Open()
    {
        base.Open();
        usernameField?.SetTextWithoutNotify(SavedData.current?.playersData.playerName ?? "");
    }

    /// <summary>An empty name keeps the saved one; any other is saved at once.</summary>
    public void OnNameEditEnd(string name)
    {
        var save = SavedData.current;
        if (string.IsNullOrEmpty(name) || save == null) return;
        save.playersData.playerName = name;
        SavedData.Save();
    }
}
