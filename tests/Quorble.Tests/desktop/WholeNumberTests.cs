/*
 * Uses int.TryParse as the reference for OptionValues.TryWhole, so the cases list only inputs and
 * no expected results. Each text is read twice, once with a leading sign allowed and once with
 * digits only.
 */
using System.Globalization;
using Quorble.Desktop;
using Xunit;

namespace Quorble.Tests.Desktop;

/// <summary>The command line's own number reader answers exactly as int.TryParse does in the invariant culture.</summary>
public class WholeNumberTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("+5")]
    [InlineData("00012")]
    [InlineData("2147483647")]
    [InlineData("2147483648")]
    [InlineData("-2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("+")]
    [InlineData("--1")]
    [InlineData(" 1")]
    [InlineData("1 ")]
    [InlineData("12a")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("\u0661\u0662")] // Arabic-Indic digits
    [InlineData("\uFF11")]       // a full-width one
    [InlineData("\u22125")]      // a minus sign that is not a hyphen
    public void Agrees_with_the_invariant_parser(string text)
    {
        // "+5" gives 5 here but is refused by the digits-only pass below, while "2147483648" is
        // one above int.MaxValue and fails in both.
        bool signedExpected = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int signedValue);
        Assert.Equal(signedExpected, OptionValues.TryWhole(text, signed: true, out int signedGot));
        // Values are compared only after a success; what TryWhole leaves in its out parameter on
        // failure is not checked.
        if (signedExpected) Assert.Equal(signedValue, signedGot);

        bool plainExpected = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int plainValue);
        Assert.Equal(plainExpected, OptionValues.TryWhole(text, signed: false, out int plainGot));
        if (plainExpected) Assert.Equal(plainValue, plainGot);
    }
}
