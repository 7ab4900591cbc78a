/*
 * Turns the outcome of the shared name rule into a yes or no, the name the rule gives back and a
 * sentence for the player.
 */
using Quorble.Rules;

namespace Quorble.Server.Security;

/// <summary>The game's name rule (<see cref="DisplayNameRule"/>), with the reasons the API answers in.</summary>
public static class DisplayNames
{
    public const int MaxLength = DisplayNameRule.MaxLength;

    public static bool TryClean(string? raw, out string name, out string reason)
    {
        // The offending code is printed as at least four hex digits: 9 becomes U+0009.
        reason = DisplayNameRule.Check(raw, out name, out int offending) switch
        {
            NameProblem.None => "",
            NameProblem.Empty => "a name is needed",
            NameProblem.Broken => "the name holds broken characters",
            NameProblem.Forbidden => $"the name may not hold the character U+{offending:X4}",
            _ => $"the name is longer than {MaxLength} characters",
        };
        // Success is read from the empty reason, so every problem needs a non-empty text.
        return reason.Length == 0;
    }
}
