/*
 * Feeds whole, damaged and hand-edited texts to JsonMembers.Read and number texts to
 * WholeNumbers.TryInt64. Read calls back for each member in the order of the text and returns null
 * when the text is one whole object, or a problem otherwise. The callback turns each member into a
 * short name=value string, so a table row can state the outcome on one line. Members ahead of a
 * fault must still arrive, which lets a damaged file give back its readable start.
 */
using System.Text;
using Quorble.Platform;
using Xunit;

namespace Quorble.Tests.Platform;

/// <summary>The one reader every stored file goes through, fed what a disk fault or a hand edit leaves.</summary>
public class JsonMembersTests
{
    /// <summary>
    /// Strings are encoded and byte arrays go in untouched, which is how a row can place invalid
    /// UTF-8 in the middle of valid text. Any other type fails on the cast.
    /// </summary>
    private static byte[] Utf8(params object[] parts) =>
        parts.SelectMany(p => p is string t ? Encoding.UTF8.GetBytes(t) : (byte[])p).ToArray();

    /// <summary>
    /// At this depth a reader that called itself for each bracket would risk exhausting the stack,
    /// which ends the process instead of failing one test.
    /// </summary>
    private static readonly string Deep = new string('[', 100_000) + new string(']', 100_000);

    /// <summary>
    /// Text; the members handed over as name=value ("?" for a name or a text that has none, "#n" for
    /// a whole number, the raw text otherwise); whether the text is one whole object.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> Texts => new()
    {
        { "plain", Utf8("{\"a\":\"x\",\"b\":2}"), "a=x b=#2", true },
        { "empty object", Utf8(" {} "), "", true },
        { "blanks around every token", Utf8("{ \"a\" : 1 ,\n \"b\" : \"x\"\n}\n"), "a=#1 b=x", true },
        { "comments and a trailing comma", Utf8("// made by hand\n{\"a\":1,/* b */\"b\":[1,/*x*/2,],}"), "a=#1 b=[1,/*x*/2,]", true },
        { "escapes", Utf8("{\"\\u0061\":\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u00e9\\ud83d\\ude00\"}"), "a=\"\\/\b\f\n\r\té\U0001F600", true },
        { "wrong types", Utf8("{\"a\":true,\"b\":null,\"c\":{\"d\":1},\"e\":1.5,\"f\":false}"), "a=true b=null c={\"d\":1} e=1.5 f=false", true },
        { "cut short in a text", Utf8("{\"a\":1,\"b\":\"ab"), "a=#1", false },
        { "cut short in a number", Utf8("{\"a\":\"x\",\"b\":12"), "a=x", false },
        { "cut short after a name", Utf8("{\"a\":1,\"b\""), "a=#1", false },
        { "cut short in a container", Utf8("{\"a\":1,\"b\":[1,{\"c\":"), "a=#1", false },
        { "deep nesting", Utf8("{\"a\":", Deep, ",\"b\":1}"), $"a={Deep} b=#1", true },
        { "deep nesting that never closes", Utf8("{\"a\":1,\"b\":", new string('{', 100_000)), "a=#1", false },
        { "huge numbers", Utf8("{\"a\":1e400,\"b\":-99999999999999999999999,\"c\":3}"), "a=1e400 b=-99999999999999999999999 c=#3", true },
        { "numbers that are not JSON", Utf8("{\"a\":1,\"b\":01}"), "a=#1", false },
        { "invalid UTF-8 in a text", Utf8("{\"a\":\"", new byte[] { 0xC3, 0x28 }, "\",\"b\":1}"), "a=? b=#1", true },
        { "invalid UTF-8 in a name", Utf8("{\"", new byte[] { 0xFF }, "\":1,\"b\":1}"), "?=#1 b=#1", true },
        { "an encoded surrogate", Utf8("{\"a\":\"", new byte[] { 0xED, 0xA0, 0x80 }, "\"}"), "a=?", true },
        { "half a surrogate pair", Utf8("{\"a\":\"\\ud800\",\"b\":\"\\udc00x\",\"c\":1}"), "a=? b=? c=#1", true },
        { "a control byte in a text", Utf8("{\"a\":1,\"b\":\"x", new byte[] { 0 }, "y\"}"), "a=#1", false },
        { "a bad escape", Utf8("{\"a\":1,\"b\":\"\\x\"}"), "a=#1", false },
        { "a byte-order mark", Utf8(new byte[] { 0xEF, 0xBB, 0xBF }, "{\"a\":1}"), "a=#1", true },
        { "duplicate keys, each handed over in turn", Utf8("{\"a\":1,\"a\":\"x\",\"a\":2}"), "a=#1 a=x a=#2", true },
        { "junk after the object", Utf8("{\"a\":1} x"), "a=#1", false },
        { "two objects", Utf8("{\"a\":1}{\"a\":2}"), "a=#1", false },
        { "an unclosed comment", Utf8("{\"a\":1 /* never closed"), "a=#1", false },
        { "not an object", Utf8("[1,2]"), "", false },
        { "nothing", Array.Empty<byte>(), "", false },
        { "zero bytes", new byte[64], "", false },
        { "not JSON", new byte[] { 0xFF, 0xFE, 0x00 }, "", false },
    };

    /// <summary>
    /// In the row cut short in a text, "a" is complete and arrives as a=#1, while the unfinished
    /// "b" is not handed over and Read returns a problem. Damage inside a closed string is milder:
    /// invalid UTF-8 or half a surrogate pair only makes that text unreadable, shown as "?", and
    /// the reading goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void HandsOverEveryMemberBeforeAFaultAndSaysWhetherTheTextIsWhole(string what, byte[] text, string members, bool whole)
    {
        var got = new List<string>();
        // The list is passed as state because a static lambda cannot capture it.
        string? problem = JsonMembers.Read(text, got, static (list, in m) =>
        {
            string name = m.Name(out bool nameIsText);
            // The order matters: the whole-number test comes first, so numbers it rejects, such as
            // 1.5, 1e400 or one beyond 32 bits, fall through to their raw text. Only strings are
            // decoded; containers keep their source text, comments included.
            string value = m.TryInt32(out int n) ? "#" + n
                : m.Kind == JsonKind.String ? (m.TryString(out string s) ? s : "?")
                : Encoding.UTF8.GetString(m.value);
            list.Add((nameIsText ? name : "?") + "=" + value);
        });

        // The row's name and the actual result go into the message, because a bare true/false
        // failure would not show which members differed.
        Assert.True(members == string.Join(" ", got), $"{what}: {string.Join(" ", got)}");
        Assert.True(whole == (problem == null), $"{what}: {problem}");
    }

    /// <summary>
    /// The value counts, not the spelling: 1.234e3 has three decimals and an exponent of 3, so it
    /// is 1234, while 1e-1 leaves a fraction and is refused. Zero stays zero whatever the exponent.
    /// Going through a double would fail here, as it would round 1.00000000000000000000000000000001
    /// to 1 and lose the last digits near the 64-bit limits. The negative limit reaches one further
    /// than the positive, so 9223372036854775808 is accepted only with a minus sign.
    /// </summary>
    [Theory]
    [InlineData("0", 0L)]
    [InlineData("-0", 0L)]
    [InlineData("0.000", 0L)]
    [InlineData("0e-999999999999", 0L)]
    [InlineData("1234", 1234L)]
    [InlineData("1234.0", 1234L)]
    [InlineData("1.234e3", 1234L)]
    [InlineData("1234000e-3", 1234L)]
    [InlineData("12.5E+1", 125L)]
    [InlineData("0.00000000000000000000000000000000000001e38", 1L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("-9.223372036854775808e18", long.MinValue)]
    [InlineData("9223372036854775808", null)]
    [InlineData("-9223372036854775809", null)]
    [InlineData("1e19", null)]
    [InlineData("1e999999999999", null)]
    [InlineData("1.5", null)]
    [InlineData("1e-1", null)]
    [InlineData("1.00000000000000000000000000000001", null)]
    [InlineData("", null)]
    [InlineData("-", null)]
    [InlineData("1e", null)]
    [InlineData("1.2.3", null)]
    [InlineData("12a", null)]
    public void AWholeNumberIsReadExactlyFromItsDigits(string text, long? expected)
    {
        bool ok = WholeNumbers.TryInt64(Encoding.ASCII.GetBytes(text), out long got);
        // A refusal is compared as null, so whatever is left in the out value then plays no part,
        // and a refused text cannot pass for a real 0.
        Assert.Equal(expected, ok ? got : null);
    }
}
