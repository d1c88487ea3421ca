using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kerbline.Engine;
using Kerbline.Scenes;

namespace Kerbline.Desktop;

/// <summary>
/// Options whose values are read once, by the parser, and refused there with a message that names the option
/// and says what it takes: a value that is not one never reaches the game, and never ends in a stack trace.
/// </summary>
internal static class CommandLineValues
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int?> WholeNumber(string name, int min, int max, string description, string helpName = "N")
    {
        var option = new Option<int?>(name) { Description = description, HelpName = helpName };
        option.CustomParser = r => ParseWhole(r, name, min, max);
        return option;
    }

    /// <summary>A whole number with a default when the option is not given.</summary>
    public static Option<int> WholeNumber(string name, int min, int max, int fallback, string description, string helpName = "N")
    {
        var option = new Option<int>(name) { Description = description, HelpName = helpName, DefaultValueFactory = _ => fallback };
        option.CustomParser = r => ParseWhole(r, name, min, max) ?? fallback;
        return option;
    }

    /// <summary>A file or folder name, which an empty text is not.</summary>
    public static Option<string?> PathName(string name, string description, string helpName)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{name} needs a {(helpName == "DIR" ? "folder" : "file")} name");
        });
        return option;
    }

    /// <summary>One of the game's language codes.</summary>
    public static void OnlyLanguages(Option<string?> option) => option.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && r.Tokens[0].Value is var code && SystemLanguage.FromCode(code) == Language.Unknown)
            r.AddError($"{option.Name} takes en, tr, de, fr, es, it or pt, not \"{code}\"");
    });

    /// <summary>One of the menu pages that can be opened at start.</summary>
    public static void OnlyPages(Option<string?> option) => option.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && r.Tokens[0].Value is var page && !MenuPages.keys.Contains(page))
            r.AddError($"{option.Name} takes {string.Join(", ", MenuPages.keys)}, not \"{page}\"");
    });

    /// <summary>The keys of every menu page, as the menu registers them: "a, b, … or z".</summary>
    public static string PageList()
    {
        var keys = MenuPages.keys.ToList();
        return keys.Count < 2 ? string.Concat(keys) : string.Join(", ", keys.Take(keys.Count - 1)) + " or " + keys[^1];
    }

    /// <summary>The parse error to show: the first, on one line.</summary>
    public static string OneLine(ParseResult parse) =>
        parse.Errors[0].Message.ReplaceLineEndings(" ") + " (--help lists the options)";

    private static int? ParseWhole(ArgumentResult r, string name, int min, int max)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        r.AddError($"{name} takes a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\"");
        return null;
    }
}
