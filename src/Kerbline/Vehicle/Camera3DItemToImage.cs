using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>
/// Shows a camera rig's render texture in the raw image on the same object: a rig made from
/// <see cref="prefabToDisplay"/> by the manager (shared by key unless <see cref="forceNew"/>), or a rig that
/// already stands in the scene (<see cref="itemInScene"/>).
/// </summary>
public sealed class Camera3DItemToImage : Component
{
    public Template? prefabToDisplay;
    public Camera3DItem? itemInScene;
    public bool autoSizeRenderTexture;
    public bool forceNew;

    private RawImage? rawImage;
    private Vector2 oldSize;
    private Camera3DItem? item;
    private bool initialized;
    private bool joined;
    private bool viewing;

    public Camera3DItem? displayedItem => item;

    protected override void Awake()
    {
        rawImage = GetComponent<RawImage>();
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
    }

    public Camera3DItem? Initialize()
    {
        initialized = true;
        if (itemInScene != null) item = itemInScene;
        else if (prefabToDisplay != null) item = Camera3DManager.GetOrCreate().GetItem(prefabToDisplay, forceNew);
        else return null;
        if (item == null) return null;
        Camera3DManager.GetOrCreate().JoinToItem(sceneObject, item);
        joined = true;
        if (rawImage != null) rawImage.texture = item.renderTexture;
        if (isActiveAndEnabled) View(true);
        return item;
    }

    protected override void OnEnable()
    {
        if (initialized) View(true);
    }

    protected override void OnDisable() => View(false);

    // The rig films while at least one image showing it is in view (a closed page's image is not).
    private void View(bool on)
    {
        if (on == viewing || item == null || item.destroyed) return;
        viewing = on;
        if (on) item.AddViewer();
        else item.RemoveViewer();
    }

    protected override void Update()
    {
        if (rawImage == null || item == null || item.destroyed) return;
        if (autoSizeRenderTexture)
        {
            var size = this.rectTransform.rect.size;
            if (size != oldSize && size.X >= 1f && size.Y >= 1f) item.SizeTexture(size);
            oldSize = size;
        }
        // A shared rig may have been re-sized by another image: follow its current texture.
        if (!ReferenceEquals(rawImage.texture, item.renderTexture)) rawImage.texture = item.renderTexture;
    }

    protected override void OnDestroy()
    {
        if (joined) Camera3DManager.instance?.RemoveFromItem(sceneObject);
    }
}
