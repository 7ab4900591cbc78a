namespace Quorble.Puzzle;

/// <summary>
/// The four lessons of the first game, each a short legal chain laid in the middle of an empty
/// board: two 2s; 2, 2 and a 4; four 2s; then 2, 2, 2, 4, 8. A board too narrow for a lesson keeps
/// the lesson's tiles inside the grid (fewer of them) instead of placing any outside it.
/// </summary>
public sealed class GuideSteps : IGuideLayout
{
    public static readonly GuideSteps instance = new();

    public void Lay(Game game, int guideStep)
    {
        int X = game.cellSizeX, Y = game.cellSizeY;
        int a = X / 2, b = Y / 2;
        if (guideStep > 0) game.GuideDotClear();
        switch (guideStep)
        {
            case 0:
            {
                int c = X % 2 == 0 ? a - 1 : a;
                Place(game, c, b + 1, 0);
                Place(game, c, b, 0);
                break;
            }
            case 1:
                PlaceRow(game, a - 1, b, 0, 0, 1);
                break;
            case 2:
                PlaceRow(game, X > 5 ? 1 : 0, b, 0, 0, 0, 0);
                break;
            case 3:
                PlaceRow(game, X - 5, b, 0, 0, 0, 1, 2);
                break;
        }
    }

    /// <summary>Levels left to right from column <paramref name="first"/>, moved and trimmed to fit the grid.</summary>
    private static void PlaceRow(Game game, int first, int row, params int[] levels)
    {
        int X = game.cellSizeX;
        int count = Math.Min(levels.Length, X);
        // Too few columns: the lesson keeps its first tiles, which always start with two equal ones.
        int start = Math.Clamp(first, 0, X - count);
        for (int i = 0; i < count; i++) Place(game, start + i, row, levels[i]);
    }

    private static void Place(Game game, int x, int y, int level)
    {
        x = Math.Clamp(x, 0, game.cellSizeX - 1);
        y = Math.Clamp(y, 0, game.cellSizeY - 1);
        if (game.DotAt(x, y) != null) return;
        game.NewGuideDot(level, x, y);
    }
}
