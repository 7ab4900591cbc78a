using System.Numerics;
using Quorble.Data;

namespace Quorble.Puzzle;

/// <summary>Lays out the tiles of one step of the first-game guide.</summary>
public interface IGuideLayout
{
    void Lay(Game game, int guideStep);
}

public sealed partial class Game
{
    public const string GuideFillName = "GuideFill";
    public const int GuideSteps = GameUser.GuideSteps;
    public const float GuideNextDelay = 1f;

    /// <summary>
    /// The first-game guide. Until one is plugged in every game is a normal game, whatever the
    /// player record's guide step says.
    /// </summary>
    public IGuideLayout? guideLayout;

    private Action? guideFillCall;

    private bool GuideWanted() => guideLayout != null && GameUser.Instance.guideStep < GuideSteps;

    /// <summary>Lays out the current guide step; the hand starts over.</summary>
    public void GuideFill()
    {
        needGuideHand = true;
        guideMvTime = 0;
        guideLayout?.Lay(this, GameUser.Instance.guideStep);
    }

    /// <summary>Takes the current guide step's tiles off the board.</summary>
    public void GuideDotClear()
    {
        while (guideDot.Count > 0)
        {
            Dot d = guideDot[0];
            if (ReferenceEquals(DotAt(d.CellX, d.CellY), d))
            {
                dots![d.CellX][d.CellY] = null;
                model.levels[d.CellX][d.CellY] = BoardModel.Empty;
            }
            // Tiles merged away are already back in the pool and may not be hidden twice.
            if (!d.inPool) d.Clear(false);
            guideDot.RemoveAt(0);
        }
    }

    /// <summary>A guide tile that appears in place in cell (x, y), and joins the guide's list.</summary>
    public Dot NewGuideDot(int numberLevel, int x, int y)
    {
        model.levels[x][y] = numberLevel;
        Dot d = NewDot(numberLevel, x, y, CellCentre(x, y));
        dots![x][y] = d;
        guideDot.Add(d);
        return d;
    }
}
