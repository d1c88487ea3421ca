using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>An effect and its variants, referred to by template name.</summary>
public sealed class VfxNamePair
{
    public VfxType type;
    public string[] optionNames = [];

    private Template?[]? _options;

    /// <summary>The variants' templates, looked up when first needed; a name not registered gives null.</summary>
    public Template?[] options
    {
        get
        {
            if (_options != null && Array.TrueForAll(_options, t => t != null)) return _options;
            var list = new Template?[optionNames.Length];
            for (var i = 0; i < list.Length; i++) list[i] = Template.Find(optionNames[i]);
            return _options = list;
        }
    }
}
