namespace Kerbline.Engine;

/// <summary>Overrides the sizes a layout group reads from an object; a negative value means "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}
