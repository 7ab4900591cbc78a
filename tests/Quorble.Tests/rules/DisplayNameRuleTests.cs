using Quorble.Rules;

namespace Quorble.Tests.Rules;

/// <summary>The boards' name rule, which the game applies before sending and the server again on arrival.</summary>
public class DisplayNameRuleTests
{
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada Lovelace  ", "Ada Lovelace")]
    // Decomposed "é" comes out composed, so two spellings of one name are one name.
    [InlineData("Ame\u0301lie", "Amélie")]
    [InlineData("Вася", "Вася")]
    [InlineData("さくら", "さくら")]
    [InlineData("김민준", "김민준")]
    [InlineData("小明", "小明")]
    [InlineData("Αλέξης", "Αλέξης")]
    // 24 code points, two of them outside the BMP (two UTF-16 units each).
    [InlineData("abcdefghijklmnopqrstuv😀😀", "abcdefghijklmnopqrstuv😀😀")]
    public void AcceptedNamesComeOutTrimmedAndComposed(string raw, string kept)
    {
        Assert.Equal(NameProblem.None, DisplayNameRule.Check(raw, out string name, out _));
        Assert.Equal(kept, name);
    }

    [Theory]
    [InlineData(null, NameProblem.Empty, 0)]
    [InlineData("", NameProblem.Empty, 0)]
    [InlineData(" \t ", NameProblem.Empty, 0)]
    [InlineData("evil\u202Eexe", NameProblem.Forbidden, 0x202E)]
    [InlineData("a\u2066b", NameProblem.Forbidden, 0x2066)]
    [InlineData("zero\u200Bwidth", NameProblem.Forbidden, 0x200B)]
    [InlineData("line\nbreak", NameProblem.Forbidden, 0x0A)]
    [InlineData("bell\u0007", NameProblem.Forbidden, 0x07)]
    [InlineData("private \uE000", NameProblem.Forbidden, 0xE000)]
    [InlineData("a\u2028b", NameProblem.Forbidden, 0x2028)]
    [InlineData("unassigned \U000E0080", NameProblem.Forbidden, 0xE0080)]
    [InlineData("abcdefghijklmnopqrstuvwxy", NameProblem.TooLong, 0)]
    [InlineData("abcdefghijklmnopqrstuvw😀😀", NameProblem.TooLong, 0)]
    public void RefusedNamesSayWhy(string? raw, NameProblem problem, int offending)
    {
        Assert.Equal(problem, DisplayNameRule.Check(raw, out string name, out int found));
        Assert.Equal("", name);
        Assert.Equal(offending, found);
    }

    [Fact]
    public void HalfACharacterIsBroken()
    {
        // Built here: an attribute's string cannot carry a lone surrogate.
        foreach (string raw in new[] { "lone " + '\uD800' + " half", "end" + '\uD83D', '\uDE00' + "start" })
            Assert.Equal(NameProblem.Broken, DisplayNameRule.Check(raw, out _, out _));
    }
}
