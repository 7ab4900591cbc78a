namespace Quorble.Screens;

/// <summary>
/// Puts Korean letters (compatibility jamo, as the pad's keyboard types them one by one) together
/// into syllables, as a Korean keyboard does: a consonant, then a vowel, then maybe a final
/// consonant; a vowel after a final takes the final over as the next syllable's first sound.
/// </summary>
public static class HangulJamo
{
    private const int SyllableBase = 0xAC00, SyllableLast = 0xD7A3, VowelCount = 21, FinalCount = 28;
    // The first sounds and the finals, as compatibility jamo (U+3131-314E); 0 = none.
    private static readonly int[] Initials =
    [
        0x3131, 0x3132, 0x3134, 0x3137, 0x3138, 0x3139, 0x3141, 0x3142, 0x3143, 0x3145, 0x3146, 0x3147, 0x3148, 0x3149, 0x314A,
        0x314B, 0x314C, 0x314D, 0x314E,
    ];
    private static readonly int[] Finals =
    [
        0, 0x3131, 0x3132, 0x3133, 0x3134, 0x3135, 0x3136, 0x3137, 0x3139, 0x313A, 0x313B, 0x313C, 0x313D, 0x313E, 0x313F,
        0x3140, 0x3141, 0x3142, 0x3144, 0x3145, 0x3146, 0x3147, 0x3148, 0x314A, 0x314B, 0x314C, 0x314D, 0x314E,
    ];
    // Two finals that make one (first, second, together).
    private static readonly (int a, int b, int both)[] DoubleFinals =
    [
        (0x3131, 0x3145, 0x3133), (0x3134, 0x3148, 0x3135), (0x3134, 0x314E, 0x3136), (0x3139, 0x3131, 0x313A),
        (0x3139, 0x3141, 0x313B), (0x3139, 0x3142, 0x313C), (0x3139, 0x3145, 0x313D), (0x3139, 0x314C, 0x313E),
        (0x3139, 0x314D, 0x313F), (0x3139, 0x314E, 0x3140), (0x3142, 0x3145, 0x3144),
    ];

    public static bool IsVowel(int cp) => cp >= 0x314F && cp <= 0x3163;

    /// <summary>
    /// What <paramref name="before"/> (the character before the caret, 0 for none) and the typed
    /// letter become: the replacement for <paramref name="before"/> (or 0 to keep it) and what follows it.
    /// </summary>
    public static (int replace, int then) Join(int before, int typed)
    {
        bool vowel = IsVowel(typed);
        int initial = Array.IndexOf(Initials, before);
        if (initial >= 0 && vowel) return (Syllable(initial, typed - 0x314F, 0), 0);
        if (before < SyllableBase || before > SyllableLast) return (0, typed);
        int s = before - SyllableBase;
        int l = s / (VowelCount * FinalCount), v = s / FinalCount % VowelCount, t = s % FinalCount;
        if (!vowel)
        {
            if (t == 0)
            {
                int final = Array.IndexOf(Finals, typed);
                return final > 0 ? (Syllable(l, v, final), 0) : (0, typed);
            }
            foreach (var (a, b, both) in DoubleFinals)
                if (Finals[t] == a && typed == b) return (Syllable(l, v, Array.IndexOf(Finals, both)), 0);
            return (0, typed);
        }
        if (t == 0) return (0, typed);
        // The final moves on: the whole of a single one, the second half of a double one.
        int keep = 0, moving = Finals[t];
        foreach (var (a, b, both) in DoubleFinals)
            if (Finals[t] == both) { keep = Array.IndexOf(Finals, a); moving = b; }
        int next = Array.IndexOf(Initials, moving);
        if (next < 0) return (0, typed);
        return (Syllable(l, v, keep), Syllable(next, typed - 0x314F, 0));
    }

    private static int Syllable(int l, int v, int t) => SyllableBase + (l * VowelCount + v) * FinalCount + t;
}
