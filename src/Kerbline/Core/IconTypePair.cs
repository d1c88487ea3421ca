using Kerbline.Engine;

namespace Kerbline.Core;

public sealed class IconTypePair
{
    public IconType type;
    public Sprite? icon;
}
