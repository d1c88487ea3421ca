namespace Kerbline.Engine;

/// <summary>The languages the game knows of; anything else is <see cref="Unknown"/>.</summary>
public enum Language { English, Turkish, German, French, Spanish, Italian, Portuguese, Unknown }
