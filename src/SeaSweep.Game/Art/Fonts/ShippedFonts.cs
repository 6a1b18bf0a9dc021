namespace SeaSweep.Game.Art.Fonts;

/// <summary>
/// The fonts the game draws with, built into the game (Content/Fonts, their SIL Open Font
/// License beside them), so every build on every machine draws the same letters and none is
/// looked up on the system. Nanum Gothic holds every Hangul syllable, Latin and the punctuation
/// the texts use; Nanum Square Round is the title's rounded face.
/// </summary>
public static class ShippedFonts
{
    /// <summary>The interface text.</summary>
    public const string Text = "NanumGothic.ttf";
    /// <summary>The interface text's bold.</summary>
    public const string TextBold = "NanumGothicBold.ttf";
    /// <summary>The title logo's letters.</summary>
    public const string Title = "NanumSquareRoundB.ttf";
    /// <summary>The licence the fonts ship under; a build carries it as a file too.</summary>
    public const string Licence = "OFL.txt";

    public static readonly string[] All = [Text, TextBold, Title];

    /// <summary>
    /// The font file's bytes as a read-only stream over the loaded game assembly (an
    /// <see cref="UnmanagedMemoryStream"/>, so a caller can hand the bytes on without a copy).
    /// </summary>
    public static Stream Open(string file) =>
        typeof(ShippedFonts).Assembly.GetManifestResourceStream("Content/Fonts/" + file)
        ?? throw new FileNotFoundException($"the font Content/Fonts/{file} is not built into the game");
}
