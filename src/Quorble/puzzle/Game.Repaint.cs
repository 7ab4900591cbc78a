using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    /// <summary>Every tile and link on the board takes its level's look again (another palette was chosen).</summary>
    public void RepaintLevels()
    {
        IReadOnlyList<SceneObject> tiles = dotsParent.children;
        for (int i = 0; i < tiles.Count; i++)
        {
            Dot? d = tiles[i].GetComponent<Dot>();
            if (d != null && tiles[i].activeSelf) d.UpdateNumLevel(d.numberLevel);
        }
        IReadOnlyList<SceneObject> links = linesParent.children;
        for (int i = 0; i < links.Count; i++)
        {
            Line? l = links[i].GetComponent<Line>();
            if (l != null && links[i].activeSelf) l.UpdateNumLevel(l.numberLevel);
        }
    }
}
