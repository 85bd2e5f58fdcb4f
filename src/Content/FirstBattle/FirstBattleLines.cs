namespace Rostera.Content.FirstBattle;

/// The first battle's dialogue file and where its talks sit in it (line indices from 0,
/// ranges inclusive). The talks after cuts follow one another from `FirstCut`; the script
/// skips one line after the long talk of cut 13 and after the last talk, so those stay empty.
public static class FirstBattleLines
{
    const string Resource = "Rostera.Content.Dialogue.first-battle.txt";

    public static readonly (int start, int end) First = (0, 1);
    public static readonly (int start, int end) Second = (2, 3);
    public static readonly (int start, int end) Third = (4, 5);
    public const int FirstCut = 6;
    public static readonly (int start, int end) GameOver = (44, 46);

    public static string Text { get; } = Load();

    static string Load()
    {
        using var stream = typeof(FirstBattleLines).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The first battle's dialogue file '{Resource}' is not in the build.");
        using var reader = new StreamReader(stream);
        // Line feeds only, whatever the checkout did to them, so line numbers match on every machine.
        return reader.ReadToEnd().Replace("\r\n", "\n");
    }
}
