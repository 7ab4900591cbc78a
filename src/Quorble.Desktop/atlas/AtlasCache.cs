using System.Buffers.Binary;
using System.Text;
using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Where the finished atlas is kept between runs, and the key that says whether a kept one still
/// fits: the font files, their code points, the build settings and the code that bakes them. The
/// cache is only a shortcut, so every failure here just means building the atlas again.
/// </summary>
public static class AtlasCache
{
    public const string FileName = "atlas.bin";

    /// <summary>The cache of the atlas for one language (an index among the table's languages), or <see cref="FileName"/> for every language's.</summary>
    public static string FileNameFor(int language) =>
        language < 0 ? FileName : "atlas-" + language.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bin";

    /// <summary>The per-user cache directory; null when there is no home to put it in.</summary>
    public static string? DefaultDir() => DirFor(
        ApplicationFacts.CurrentOs,
        Environment.GetEnvironmentVariable,
        HomeDirectory.Find());

    /// <summary>The per-OS cache directory rule, from environment values only; a relative folder counts as none.</summary>
    public static string? DirFor(HostOs os, Func<string, string?> env, string home)
    {
        switch (os)
        {
            case HostOs.Windows:
            {
                string? local = env("LOCALAPPDATA");
                if (!ApplicationFacts.IsFullPath(os, local))
                {
                    if (!ApplicationFacts.IsFullPath(os, home)) return null;
                    local = Path.Combine(home, "AppData", "Local");
                }
                return Path.Combine(local, "Quorble", "cache");
            }
            case HostOs.MacOS:
                return ApplicationFacts.IsFullPath(os, home) ? Path.Combine(home, "Library", "Caches", "Quorble") : null;
            default:
            {
                // XDG: a relative value is invalid and must be ignored.
                string? xdg = env("XDG_CACHE_HOME");
                if (!ApplicationFacts.IsFullPath(os, xdg))
                {
                    if (!ApplicationFacts.IsFullPath(os, home)) return null;
                    xdg = Path.Combine(home, ".cache");
                }
                return Path.Combine(xdg, "quorble");
            }
        }
    }

    /// <summary>
    /// SHA-256 of everything the atlas is made from. The assemblies' build ids stand for the baking
    /// code and raylib's rasteriser, so a new build never reads an atlas an older one baked.
    /// </summary>
    public static byte[] Key(FontFace[] faces)
    {
        var hash = new Sha256();
        hash.Append("quorble atlas"u8);
        var b = new byte[16];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            hash.Append(b.AsSpan(0, 4));
        }
        Int(AtlasCacheFile.Version);
        Int(AtlasImage.Width);
        Int(AtlasImage.Gap);
        Int(FontFace.RasterSize);
        Int(GlyphDistance.Padding);
        Int(BitConverter.SingleToInt32Bits(GlyphDistance.Spread));
        Int(SpriteAtlas.RoundRadius);
        Int(SpriteAtlas.RoundMargin);
        Int(SpriteAtlas.ShadowRadius);
        Int(SpriteAtlas.ShadowMargin);
        Int(SpriteAtlas.HexCorners);
        Int(SpriteAtlas.FitMargin);
        Int(SpriteAtlas.MarkBox);
        Int(SpriteAtlas.MarkMargin);
        foreach (Type t in new[] { typeof(AtlasCache), typeof(Raylib) })
        {
            t.Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(b);
            hash.Append(b);
        }
        Int(faces.Length);
        foreach (FontFace face in faces)
        {
            byte[] name = Encoding.UTF8.GetBytes(face.name);
            Int(name.Length);
            hash.Append(name);
            Int(face.file.data.Length);
            hash.Append(face.file.data);
            ReadOnlySpan<int> cps = face.Codepoints;
            Int(cps.Length);
            foreach (int cp in cps) Int(cp);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The cache file's bytes; null (with the reason) when there is none or it cannot be read.</summary>
    public static byte[]? Load(string dir, out string problem, string fileName = FileName)
    {
        string path = Path.Combine(dir, fileName);
        problem = "";
        switch (FileKind.Of(path))
        {
            case FileKindOf.Missing:
                problem = "there is none yet";
                return null;
            case FileKindOf.Directory or FileKindOf.Special:
                problem = "it cannot be read (it is not a file)";
                return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Far more than any atlas we make; a bigger file is not ours to read into memory.
            if (stream.Length > 64L << 20) { problem = "it is too large"; return null; }
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "there is none yet";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Writes through a temporary file and a rename, so a reader never sees half a file; failures are
    /// only noted. The contents are made only once the directory is known to be there.
    /// </summary>
    public static void Save(string dir, Func<byte[]> contents, string fileName = FileName)
    {
        string path = Path.Combine(dir, fileName);
        try
        {
            // One temporary name per process: two first starts may build the same cache at once.
            AtomicFile.Write(path, contents, static (stream, contents) => stream.Write(contents()),
                $".{Environment.ProcessId}.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"atlas cache: cannot write {path} ({e.Message}); the next start builds the atlas again");
        }
    }
}
