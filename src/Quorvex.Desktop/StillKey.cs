namespace Quorvex.Desktop;

/// <summary>
/// Everything the still part of the Mine tab is drawn from: the window, the fonts, the header's, price's and chips'
/// texts, the sign-in button and the bottom bar's captions, and the board. A kept picture is good while this is equal.
/// </summary>
internal readonly record struct StillKey(
    int Width,
    int Height,
    Viewport Viewport,
    int FontGeneration,
    int BoardVersion,
    bool SignedIn,
    bool BoardFull,
    bool SignInShown,
    bool SignInEnabled,
    string SignInCaption,
    int Welcome,
    int Name,
    int Price,
    int Miners,
    int Coins,
    string Nav0,
    string Nav1,
    string Nav2,
    string Nav3);
