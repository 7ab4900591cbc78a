using Quorble.Platform;

namespace Quorble.Tests.Layers;

/// <summary>
/// The game's folders point one way: each names only the folders below it. Read from the compiled
/// game, so a field, a signature, a local or one call in a method body that names a higher layer
/// fails here with the type and what it names.
/// </summary>
public class LayerTests
{
    private const string Platform = "Quorble.Platform", Data = "Quorble.Data", Content = "Quorble.Content",
        Puzzle = "Quorble.Puzzle", Bridge = "Quorble.Bridge", Services = "Quorble.Services",
        Screens = "Quorble.Screens", Desktop = "Quorble.Desktop", Rules = "Quorble.Rules";

    /// <summary>What each layer may name besides itself. Keep in step with the README's layout section.</summary>
    private static readonly Dictionary<string, string[]> mayName = new()
    {
        [Rules] = [],
        [Platform] = [Rules],
        [Data] = [Platform, Rules],
        [Content] = [Data, Platform, Rules],
        [Puzzle] = [Content, Data, Platform, Rules],
        [Bridge] = [Content, Data, Platform, Rules],
        [Services] = [Bridge, Content, Data, Platform, Rules],
        [Screens] = [Services, Bridge, Puzzle, Content, Data, Platform, Rules],
        [Desktop] = [Screens, Services, Bridge, Puzzle, Content, Data, Platform, Rules],
    };

    private static readonly Lazy<List<TypeReferences.Use>> game =
        new(() => TypeReferences.Read(typeof(Engine).Assembly.Location));

    [Fact]
    public void No_layer_names_one_above_it()
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (TypeReferences.Use use in game.Value)
        {
            if (!IsGame(use.FromNamespace) || !IsGame(use.ToNamespace) || use.ToNamespace == use.FromNamespace) continue;
            if (!mayName.TryGetValue(use.FromNamespace, out string[]? allowed))
                wrong.Add($"{use.From}: namespace {use.FromNamespace} is in no layer");
            else if (Array.IndexOf(allowed, use.ToNamespace) < 0)
                wrong.Add($"{use.From} names {use.To} ({use.Where})");
        }
        Assert.True(wrong.Count == 0, "A lower layer names a higher one:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// The rules a game replays by (the board model, the move log, its text and its replay) are a
    /// library of their own that names nothing of the game and no assembly but the framework's, so
    /// the score server replays logs with the very code the game plays by, without the engine.
    /// </summary>
    [Fact]
    public void The_rules_name_nothing_of_the_game_but_themselves()
    {
        System.Reflection.Assembly library = typeof(BoardModel).Assembly;
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        int seen = 0;
        foreach (TypeReferences.Use use in TypeReferences.Read(library.Location))
        {
            seen++;
            if (IsGame(use.ToNamespace) && use.ToNamespace != Rules) wrong.Add($"{use.From} names {use.To} ({use.Where})");
        }
        foreach (System.Reflection.AssemblyName used in library.GetReferencedAssemblies())
            if (used.Name is not ("System.Runtime" or "netstandard") && !used.Name!.StartsWith("System.", StringComparison.Ordinal))
                wrong.Add($"the rules use the assembly {used.Name}");
        Assert.True(seen > 0);
        Assert.True(wrong.Count == 0, "The rules name the game:\n" + string.Join("\n", wrong));
        Assert.Equal(Rules, typeof(MoveReplay).Namespace);
    }

    /// <summary>The reader itself: each way of naming a type is found, so an empty answer above means something.</summary>
    [Theory]
    [InlineData("Quorble.Screens.GamePanel", "Quorble.Puzzle.Game", "field game")]
    [InlineData("Quorble.Screens.VideoOverlay", "Quorble.Screens.BasePanel", "base type")]
    [InlineData("Quorble.Desktop.DesktopServices", "Quorble.Platform.IPlayRecords", "interface")]
    [InlineData("Quorble.Services.ADManager", "Quorble.Services.VidoeScenes", "body of ADManager.Awake")]
    [InlineData("Quorble.Screens.LeaderboardPanel", "Quorble.Platform.BoardEntry", "field top")]
    [InlineData("Quorble.Desktop.DesktopNative", "Quorble.Bridge.BrambleNative", "body of DesktopNative.Invoke")]
    public void The_reader_finds_every_kind_of_use(string from, string to, string where)
    {
        Assert.Contains(game.Value, u => u.From == from && u.To == to && u.Where == where);
    }

    private static bool IsGame(string ns) => ns == "Quorble" || ns.StartsWith("Quorble.", StringComparison.Ordinal);
}
