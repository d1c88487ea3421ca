using System.Numerics;

namespace Kerbline.Engine.Tests;

public class UILayoutTests
{
    private static RectTransform MakeChild(Transform parent, string name, Vector2 size)
    {
        var rt = new SceneObject(name, parent, true, ui: true).rectTransform;
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_from_the_top_with_padding_and_spacing()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var list = UITestKit.MakeRect("list", canvas.transform, new Vector2(540, 960), new Vector2(400, 1000));
        var group = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        group.childForceExpandHeight = false;
        group.childForceExpandWidth = false;
        group.childAlignment = TextAnchor.UpperCenter;
        var a = MakeChild(list, "a", new Vector2(100, 50));
        var hidden = MakeChild(list, "hidden", new Vector2(100, 500));
        hidden.sceneObject.SetActive(false);
        var b = MakeChild(list, "b", new Vector2(200, 80));
        host.Step();

        // The list's top edge is at 960 + 500 = 1460; its left edge at 340, inner width 370.
        Assert.Equal(new RectF(340 + 10 + 135, 1460 - 30 - 50, 100, 50), a.GetWorldRect());
        Assert.Equal(new RectF(340 + 10 + 85, 1460 - 30 - 50 - 5 - 80, 200, 80), b.GetWorldRect());
        Assert.Equal(30 + 50 + 5 + 80 + 40, group.GetPreferredSize(1), 3);

        b.SetAsFirstSibling();
        host.Step();
        Assert.Equal(1460 - 30, b.GetWorldRect().yMax, 3);
        Assert.Equal(1460 - 30 - 80 - 5, a.GetWorldRect().yMax, 3);
    }

    [Fact]
    public void A_horizontal_group_that_controls_widths_shares_the_spare_room_by_flexible_size()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var row = UITestKit.MakeRect("row", canvas.transform, new Vector2(540, 960), new Vector2(1000, 200));
        var group = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = group.childControlHeight = true;
        group.spacing = 10;
        var fixedOne = MakeChild(row, "fixed", Vector2.Zero);
        var le = fixedOne.sceneObject.AddComponent<LayoutElement>();
        le.preferredWidth = 190;
        var flexA = MakeChild(row, "a", Vector2.Zero);
        var flexB = MakeChild(row, "b", Vector2.Zero);
        group.childForceExpandWidth = false;
        flexA.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        flexB.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 3;
        host.Step();

        // 1000 − 190 − 2 × 10 = 790 spare units, shared 1 : 3.
        Assert.Equal(new RectF(40, 860, 190, 200), fixedOne.GetWorldRect());
        Assert.Equal(197.5f, flexA.rect.width, 3);
        Assert.Equal(592.5f, flexB.rect.width, 3);
        Assert.Equal(40 + 190 + 10 + 197.5f + 10, flexB.GetWorldRect().x, 3);
        Assert.Equal(200f, flexB.rect.height, 3);
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_children()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var content = UITestKit.MakeRect("content", canvas.transform, new Vector2(540, 960), new Vector2(300, 10));
        var group = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 4; i++) MakeChild(content, "row" + i, new Vector2(300, 100));
        host.Step();
        Assert.Equal(430f, content.rect.height, 3);
    }
}
