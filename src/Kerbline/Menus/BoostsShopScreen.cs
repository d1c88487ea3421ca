using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Every boost of the content with its price and count owned; one tap buys one.</summary>
public sealed class BoostsShopScreen : MenuScreen
{
    public Template<BoostShopWidget>? widgetPrefab;
    public Transform? widgetsParent;

    private readonly List<BoostShopWidget> widgets = new();

    public IReadOnlyList<BoostShopWidget> shopWidgets => widgets;

    protected override void Start()
    {
        base.Start();
        BuildWidgets();
    }

    // Opening before the first frame (a keyboard press in the scene's first frame) must still find the widgets.
    private void BuildWidgets()
    {
        if (widgets.Count > 0 || widgetPrefab == null) return;
        var boosts = GameManager.instance?.boostsData.boosts ?? [];
        foreach (var boost in boosts)
        {
            var widget = widgetPrefab.Instantiate(widgetsParent ?? transform);
            widget.transform.localScale = Vector3.One;
            widget.SetData(boost);
            widgets.Add(widget);
        }
    }

    public override void Open()
    {
        base.Open();
        BuildWidgets();
        foreach (var w in widgets) w.UpdateQuantity();
    }
}
