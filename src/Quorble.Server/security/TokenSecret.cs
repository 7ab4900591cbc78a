using System.Security.Cryptography;
using System.Text;

namespace Quorble.Server.Security;

/// <summary>
/// The key the run tokens are signed with: the <c>Quorble:Secret</c> setting, or else a random one
/// made on the first start into the data folder, readable by the server's user alone. Never built
/// in, never written to a log.
/// </summary>
public static class TokenSecret
{
    public const string FileName = "token-secret";
    public const int MinLength = 32;

    public static byte[] Load(ServerSettings settings, string dataDir)
    {
        if (!string.IsNullOrEmpty(settings.Secret))
        {
            if (settings.Secret.Length < MinLength)
                throw new InvalidOperationException($"Quorble:Secret must be at least {MinLength} characters long");
            return Encoding.UTF8.GetBytes(settings.Secret);
        }
        string path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
        {
            string text = File.ReadAllText(path).Trim();
            if (text.Length >= MinLength) return Encoding.UTF8.GetBytes(text);
            throw new InvalidOperationException($"{path} holds no usable secret (at least {MinLength} characters); delete it to have a new one made (open runs then cannot finish)");
        }
        string made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(48));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(path, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(made + "\n"));
                stream.Flush(true);
            }
            return Encoding.UTF8.GetBytes(made);
        }
        catch (IOException) when (File.Exists(path))
        {
            // another instance on the same folder made it first
            return Load(settings, dataDir);
        }
    }
}
