/*
 * Feeds pinned move logs, whole or damaged by Mangle, to ReplayFile.Open and plays whatever opens
 * through MoveReplay to compare the score with the claimed one. Mangle chooses the kind of damage
 * from the round number and the details from a seeded generator. A second test saves a log twice
 * under the same time and score, and checks the file names and the bytes.
 */
using System.Text;
using Quorble.Puzzle;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Puzzle;

/// <summary>A replay file may hold any bytes: it opens when it plays through to its end, and is refused with a reason otherwise.</summary>
public class ReplayFileTests
{
    [Fact]
    public void Any_bytes_in_a_replay_file_open_or_are_refused_with_a_reason_never_a_crash()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.path, "replay.txt");
        // The fixed seed gives the same 600 inputs in every run, so a failing round can be
        // repeated.
        var rng = new Random(26);
        byte[][] sources = new[] { "chains-removes-undos-6x6.txt", "to-the-end-revived-resumed-5x6.txt", "after-the-guide.txt" }
            .Select(PinnedLogTests.Pinned).ToArray();
        int opened = 0, refused = 0;
        for (int n = 0; n < 600; n++)
        {
            byte[] bytes = Mangle(sources[n % sources.Length], rng, n);
            File.WriteAllBytes(path, bytes);
            ReplayFile.Checked? c = ReplayFile.Open(path, out string why);
            if (c == null)
            {
                Assert.False(string.IsNullOrWhiteSpace(why), "a refusal without a reason");
                refused++;
                continue;
            }
            // What opens plays through to the score it claims.
            var replay = new MoveReplay();
            Assert.True(replay.Run(c.log, out why), why);
            Assert.Equal(c.finalScore, replay.board.score);
            opened++;
        }
        // Both outcomes must occur, or one half of the loop would have checked nothing.
        Assert.True(opened > 0 && refused > 0, $"{opened} opened, {refused} refused");
    }

    private static byte[] Mangle(byte[] source, Random rng, int n)
    {
        // The sources serve many rounds, so the damage goes into a copy.
        byte[] b = (byte[])source.Clone();
        switch (n % 6)
        {
            case 0: return b; // whole
            case 1: // a few bytes changed
                // The limit is drawn anew on each pass, but stays between 1 and 4, so one to four
                // bytes are written.
                for (int i = 0; i < 1 + rng.Next(4); i++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                return b;
            // The length drawn is below b.Length, so at least one byte is lost, and the result may
            // be empty.
            case 2: return b[..rng.Next(b.Length)]; // cut short
            case 3: // two move lines swapped
            {
                string[] lines = Encoding.ASCII.GetString(b).Split('\n');
                // The indexes run from 6 to lines.Length - 3, which spares the first six lines and
                // the last two. Both may be the same line, and then the file stays whole.
                int i = 6 + rng.Next(lines.Length - 8), j = 6 + rng.Next(lines.Length - 8);
                (lines[i], lines[j]) = (lines[j], lines[i]);
                return Encoding.ASCII.GetBytes(string.Join('\n', lines));
            }
            case 4: // a digit changed: a cell, a time or a seed
            {
                // The search goes forward from a random place to the next digit. If none follows,
                // the bytes come back unchanged.
                int at = rng.Next(b.Length);
                while (at < b.Length && (b[at] < '0' || b[at] > '9')) at++;
                if (at < b.Length) b[at] = (byte)('0' + rng.Next(10));
                return b;
            }
            default:
                var junk = new byte[rng.Next(2000)];
                rng.NextBytes(junk);
                return junk;
        }
    }

    [Fact]
    public void A_saved_replay_takes_a_free_name_and_reads_back_the_same()
    {
        using var dir = new TempDir();
        Assert.True(MoveLogText.TryRead(PinnedLogTests.Pinned("negative-seed-7x5.txt"), out MoveLog log, out string why), why);
        var when = new DateTime(2027, 1, 2, 22, 17, 40);
        string first = ReplayFile.Save(log, 3668, dir.path, when);
        // The same time and score ask for the same name again, so the second save must step aside
        // to the suffix -2 and leave the first file alone.
        string second = ReplayFile.Save(log, 3668, dir.path, when);
        Assert.Equal("replay-2027-01-02-221740-3668.txt", Path.GetFileName(first));
        Assert.Equal("replay-2027-01-02-221740-3668-2.txt", Path.GetFileName(second));
        // Reading a log and saving it must give back the pinned file byte for byte.
        Assert.Equal(PinnedLogTests.Pinned("negative-seed-7x5.txt"), File.ReadAllBytes(first));
        Assert.NotNull(ReplayFile.Open(second, out why));
    }
}
