using System.Text;

namespace Quorble.Platform;

public static class Hashing
{
    /// <summary>MD5 over the UTF-8 bytes of <paramref name="text"/>, as 32 lower-case hex digits.</summary>
    public static string Md5Hex(string text)
    {
        byte[] hash = Md5.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(hash);
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
