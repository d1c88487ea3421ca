using System.Numerics;

namespace Kerbline.Engine.Tests;

/// <summary>Builds small UI trees: a 1080 × 1920 reference canvas in the test host's 540 × 960 window (scale 0.5).</summary>
internal static class UITestKit
{
    public static Canvas MakeCanvas(int sortingOrder = 0)
    {
        var canvas = new SceneObject("Canvas", null, true, ui: true).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child rectangle placed by its centre in canvas units (y up) with a size.</summary>
    public static RectTransform MakeRect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var rt = new SceneObject(name, parent, true, ui: true).rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image MakeImage(string name, Transform parent, Vector2 center, Vector2 size) =>
        MakeRect(name, parent, center, size).sceneObject.AddComponent<Image>();

    public static Button MakeButton(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var image = MakeImage(name, parent, center, size);
        return image.sceneObject.AddComponent<Button>();
    }

    /// <summary>The window pixel of a canvas point at scale 0.5 in a 960 pixel tall window.</summary>
    public static Vector2 Pixel(Vector2 canvasPoint) => new(canvasPoint.X * 0.5f, 960 - canvasPoint.Y * 0.5f);

    public static void PointerDown(TestHost host, Vector2 pixel)
    {
        Input.SetPointer(pixel, true);
        host.Step();
    }

    public static void PointerMove(TestHost host, Vector2 pixel)
    {
        Input.SetPointer(pixel, true);
        host.Step();
    }

    public static void PointerUp(TestHost host, Vector2 pixel)
    {
        Input.SetPointer(pixel, false);
        host.Step();
    }

    public static void Type(TestHost host, string text)
    {
        foreach (var ch in text) Input.AddTypedChar(ch);
        host.Step();
    }
}
