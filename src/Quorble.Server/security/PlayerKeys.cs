using System.Security.Cryptography;
using System.Text;

namespace Quorble.Server.Security;

/// <summary>
/// A player is an anonymous key the game makes: 22 to 128 base64url characters (at least 128 random
/// bits). The server keeps only its SHA-256: the key is as random as a password manager's, so a plain
/// hash is enough and lets any instance find the player in one indexed lookup.
/// </summary>
public static class PlayerKeys
{
    public const string Header = "X-Player-Key";
    public const int MinLength = 22;
    public const int MaxLength = 128;

    public static bool IsWellFormed(string? key)
    {
        if (key is null || key.Length < MinLength || key.Length > MaxLength) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(key)));
}
