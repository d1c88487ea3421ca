namespace Kerbline.Engine;

/// <summary>A text's weight and slant; a backend with one font face may draw every style the same.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
