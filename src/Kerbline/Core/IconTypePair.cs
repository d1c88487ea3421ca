using Kerbline.Engine;

namespace Kerbline;

public sealed class IconTypePair
{
    public IconType type;
    public Sprite? icon;
}
