namespace Kerbline.Menus;

/// <summary>
/// The keys of the menu pages: the names that buttons open, that `--show-screen` takes and that tests ask for. A
/// typo in one is a build error, not a page that silently never opens.
/// </summary>
public static class PageKeys
{
    public const string main = "main";
    public const string settings = "settings";
    public const string records = "records";
    public const string controls = "controls";
    public const string gameMode = "gamemode";
    public const string dailyBoard = "dailyboard";
    public const string login = "login";
    public const string roomOptions = "roomoptions";
    public const string roomConnection = "roomconnection";
    public const string roomView = "roomview";
    public const string garage = "garage";
    public const string upgrade = "upgrade";
    public const string shop = "shop";
    public const string inventory = "inventory";
    public const string prompt = "prompt";
    public const string video = "video";
}
