using System.Text;

namespace Quorble.Desktop;

/// <summary>
/// "first frame shown" on stdout, written straight to the stream and flushed, so a measuring
/// process reads it the moment the first frame is on screen (bench/BareWindow says the same).
/// </summary>
public static class FirstFrameNote
{
    public static void Write()
    {
        using Stream stdout = Console.OpenStandardOutput();
        stdout.Write(Encoding.ASCII.GetBytes("first frame shown\n"));
        stdout.Flush();
    }
}
