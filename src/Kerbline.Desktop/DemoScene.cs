using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>
/// A small scene that exercises the engine until the game's own scenes exist: bodies falling into a walled
/// pit, a button that plays a sound, accented text in the game's languages, a slider, and a spinning model
/// drawn by a perspective camera into a render texture.
/// </summary>
public static class DemoScene
{
    public const int buildIndex = 0;

    public const string accentedText = "Şoförün yolu: İstanbul → Köln, Ünter çalışıyor.\n" +
                                       "Ça va ? Coração, año, perché — “Größe” … 12 € ✓";

    public static void Register() => SceneManager.Register(buildIndex, "Demo", Build);

    private static readonly Color Panel = new(0.13f, 0.15f, 0.2f, 0.92f);
    private static readonly Color Accent = new(0.98f, 0.55f, 0.2f);

    public static void Build(Scene scene)
    {
        Physics2D.gravity = new Vector2(0, -9.81f);

        var camObject = new SceneObject("Main Camera", null) { tag = "MainCamera" };
        camObject.transform.position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 6f;
        cam.backgroundColor = new Color(0.09f, 0.11f, 0.16f);

        BuildPit();
        var bodies = new SceneObject("Bodies", null).AddComponent<DemoBodies>();
        var preview = BuildModelPreview();
        BuildUI(bodies, preview);
    }

    private static void BuildPit()
    {
        var pit = new SceneObject("Pit", null);
        Wall(pit, new Vector2(0, -5.6f), new Vector2(6.6f, 0.5f));
        Wall(pit, new Vector2(-3.15f, -2.2f), new Vector2(0.3f, 6.4f));
        Wall(pit, new Vector2(3.15f, -2.2f), new Vector2(0.3f, 6.4f));
        // A slanted shelf, so bodies slide and tumble instead of stacking in a column.
        var shelf = Wall(pit, new Vector2(-1.3f, -2.6f), new Vector2(2.2f, 0.2f));
        shelf.transform.localEulerAngles = new Vector3(0, 0, -14f);
    }

    private static SceneObject Wall(SceneObject parent, Vector2 center, Vector2 size)
    {
        var go = new SceneObject("Wall", parent.transform);
        go.transform.position = new Vector3(center, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(DemoArt.white, 4);
        sr.size = size;
        sr.color = new Color(0.42f, 0.47f, 0.56f);
        go.AddComponent<BoxCollider2D>().size = size;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Static;
        return go;
    }

    private static RenderTexture BuildModelPreview()
    {
        var rt = new RenderTexture(360, 240) { name = "Model preview" };
        // Far from the pit: only the perspective camera sees models, but keep the scene readable.
        var origin = new Vector3(100, 0, 0);
        var car = new Model("Car")
            .Add(new ModelPart(new Vector3(0, 0.38f, 0), new Vector3(1.1f, 0.4f, 2.2f), Accent, paintable: true))
            .Add(new ModelPart(new Vector3(0, 0.78f, -0.15f), new Vector3(0.9f, 0.4f, 1.1f), new Color(0.25f, 0.3f, 0.4f)))
            .Add(new ModelPart(new Vector3(-0.58f, 0.2f, 0.7f), new Vector3(0.22f, 0.4f, 0.4f), new Color(0.1f, 0.1f, 0.1f)))
            .Add(new ModelPart(new Vector3(0.58f, 0.2f, 0.7f), new Vector3(0.22f, 0.4f, 0.4f), new Color(0.1f, 0.1f, 0.1f)))
            .Add(new ModelPart(new Vector3(-0.58f, 0.2f, -0.7f), new Vector3(0.22f, 0.4f, 0.4f), new Color(0.1f, 0.1f, 0.1f)))
            .Add(new ModelPart(new Vector3(0.58f, 0.2f, -0.7f), new Vector3(0.22f, 0.4f, 0.4f), new Color(0.1f, 0.1f, 0.1f)));
        var model = new SceneObject("Car model", null);
        model.transform.position = origin;
        model.AddComponent<ModelRenderer>().model = car;
        model.AddComponent<DemoSpin>();

        var camObject = new SceneObject("Preview Camera", null);
        camObject.transform.position = origin + new Vector3(0, 2.2f, -4.2f);
        camObject.transform.localEulerAngles = new Vector3(25f, 0, 0);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 45f;
        cam.targetTexture = rt;
        cam.backgroundColor = new Color(0.2f, 0.24f, 0.32f);
        return rt;
    }

    private static void BuildUI(DemoBodies bodies, RenderTexture preview)
    {
        var canvas = new SceneObject("Canvas", null, true, ui: true).AddComponent<Canvas>();
        var root = canvas.transform;

        var panel = Rect("Panel", root, new Vector2(540, 1600), new Vector2(1080, 640));
        panel.sceneObject.AddComponent<Image>().color = Panel;
        panel.sceneObject.GetComponent<Image>()!.raycastTarget = false;

        Label(root, "Title", "Kerbline", new Vector2(540, 1845), new Vector2(1000, 110), 92, TextAnchor.MiddleCenter, Accent);
        Label(root, "Accents", accentedText, new Vector2(540, 1690), new Vector2(1020, 170), 40, TextAnchor.MiddleCenter, Color.white);

        var button = Rect("Sound Button", root, new Vector2(290, 1510), new Vector2(480, 130));
        button.sceneObject.AddComponent<Image>().color = Accent;
        var b = button.sceneObject.AddComponent<Button>();
        Label(button, "Label", "Play a sound ▶", new Vector2(240, 65), new Vector2(460, 120), 46, TextAnchor.MiddleCenter, new Color(0.1f, 0.08f, 0.06f));
        var source = button.sceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        b.onClick.AddListener(() =>
        {
            source.PlayOneShot(DemoArt.blip);
            bodies.Kick();
        });

        var frame = Rect("Preview", root, new Vector2(835, 1510), new Vector2(360, 240));
        frame.sceneObject.AddComponent<RawImage>().texture = preview;

        var bounceLabel = Label(root, "Bounce Label", BounceText(0.4f), new Vector2(300, 1365), new Vector2(520, 60), 40, TextAnchor.MiddleLeft, Color.white);
        var count = Label(root, "Body Count", "Bodies: 0", new Vector2(835, 1365), new Vector2(360, 60), 40, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));
        bodies.countLabel = count;

        var slider = BuildSlider(root, new Vector2(540, 1315), new Vector2(960, 36));
        slider.value = 0.4f;
        slider.onValueChanged.AddListener(v =>
        {
            bodies.bounciness = v;
            bounceLabel.text = BounceText(v);
        });
    }

    private static string BounceText(float v) => $"Bounce: {v:0.00}";

    private static Slider BuildSlider(Transform parent, Vector2 center, Vector2 size)
    {
        var track = Rect("Slider", parent, center, size);
        track.sceneObject.AddComponent<Image>().color = new Color(0.3f, 0.33f, 0.4f);
        var slider = track.sceneObject.AddComponent<Slider>();

        var fill = Stretch("Fill", track);
        fill.sceneObject.AddComponent<Image>().color = new Color(0.55f, 0.9f, 0.4f);
        fill.sceneObject.GetComponent<Image>()!.raycastTarget = false;

        var handleArea = Stretch("Handle Area", track);
        var handle = new SceneObject("Handle", handleArea, true, ui: true).rectTransform;
        handle.sizeDelta = new Vector2(40, 28);
        handle.sceneObject.AddComponent<Image>().color = Color.white;

        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        return slider;
    }

    private static RectTransform Stretch(string name, Transform parent)
    {
        var rt = new SceneObject(name, parent, true, ui: true).rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle placed by its centre in the parent's units, measured from its bottom-left corner (y up).</summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var rt = new SceneObject(name, parent, true, ui: true).rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(Transform parent, string name, string text, Vector2 center, Vector2 size, float fontSize, TextAnchor alignment, Color color)
    {
        var t = Rect(name, parent, center, size).sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }
}
