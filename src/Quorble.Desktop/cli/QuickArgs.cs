namespace Quorble.Desktop;

/// <summary>
/// Reads the ordinary command lines (each option at most once, as "--name value" or a bare flag)
/// without the full parser, whose first use costs a noticeable part of the start. Anything else
/// (help, version, a bad value, another spelling, a response file) is left to the full parser,
/// which answers exactly as it always does.
/// </summary>
public static class QuickArgs
{
    public static bool TryRead(string[] args, out DesktopOptions options)
    {
        options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!seen.Add(name)) return false;
            switch (name)
            {
                case "--verbose": options.verbose = true; continue;
                case "--showcase": options.showcase = true; continue;
                case "--report-memory": options.reportMemory = true; continue;
                case "--report-frames": options.reportFrames = true; continue;
                case "--report-first-frame": options.reportFirstFrame = true; continue;
                case "--autoplay": options.autoplay = true; continue;
            }
            if (i + 1 >= args.Length) return false;
            string value = args[++i];
            // The full parser gives these their own meanings (options, negative numbers, response files).
            if (value.Length == 0 || value[0] == '-' || value[0] == '@') return false;
            switch (name)
            {
                case "--data-dir":
                    if (!OptionValues.Directory(value, out string dir, out _)) return false;
                    options.dataDir = dir;
                    break;
                case "--seed":
                    if (!OptionValues.Int(name, value, int.MinValue, "", out int seed, out _)) return false;
                    options.seed = seed;
                    break;
                case "--lang":
                    if (!OptionValues.Language(value, out string code, out _)) return false;
                    options.lang = code;
                    break;
                case "--window":
                    if (!OptionValues.Window(value, out (int, int) size, out _)) return false;
                    options.window = size;
                    break;
                case "--frames":
                    if (!OptionValues.Int(name, value, 1, "", out int frames, out _)) return false;
                    options.frames = frames;
                    break;
                case "--videos":
                    if (value is not ("on" or "off")) return false;
                    options.videos = value == "on";
                    break;
                case "--screenshot":
                    options.screenshot = value;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}
