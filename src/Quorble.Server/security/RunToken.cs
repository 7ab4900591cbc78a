using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorble.Server.Security;

/// <summary>What a run token vouches for: this run, of this player, dealt from this seed by these rules, until then.</summary>
public readonly record struct RunClaims(string RunId, string PlayerId, int Seed, int Rules, int? Daily, long ExpiresMs);

/// <summary>
/// Run tokens: the claims in plain text, then an HMAC-SHA256 of them, both base64url, parted by a
/// dot. The server checks the signature before it believes any claim, so a client can choose
/// neither its seed nor its run.
/// </summary>
public sealed class RunTokens(byte[] key)
{
    public const int MaxLength = 512;

    public string Sign(RunClaims claims)
    {
        string text = string.Join('|',
            claims.RunId, claims.PlayerId,
            claims.Seed.ToString(CultureInfo.InvariantCulture),
            claims.Rules.ToString(CultureInfo.InvariantCulture),
            claims.Daily?.ToString(CultureInfo.InvariantCulture) ?? "-",
            claims.ExpiresMs.ToString(CultureInfo.InvariantCulture));
        byte[] payload = Encoding.ASCII.GetBytes(text);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The claims of a token this server signed; false for anything else.</summary>
    public bool TryRead(string? token, out RunClaims claims)
    {
        claims = default;
        if (string.IsNullOrEmpty(token) || token.Length > MaxLength) return false;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.')) return false;
        byte[] payload, mac;
        try
        {
            payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return false;
        }
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(key, payload))) return false;
        string[] parts = Encoding.ASCII.GetString(payload).Split('|');
        if (parts.Length != 6) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, inv, out int seed)) return false;
        if (!int.TryParse(parts[3], NumberStyles.None, inv, out int rules)) return false;
        int? daily = null;
        if (parts[4] != "-")
        {
            if (!int.TryParse(parts[4], NumberStyles.None, inv, out int d)) return false;
            daily = d;
        }
        if (!long.TryParse(parts[5], NumberStyles.None, inv, out long expires)) return false;
        claims = new RunClaims(parts[0], parts[1], seed, rules, daily, expires);
        return true;
    }
}
