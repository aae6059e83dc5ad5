using Engine;

namespace Vorn.Piecefit;

/// <summary>Keeps the daily puzzle button's second line up to date: the streak, and a tick once today's board is solved.</summary>
public sealed class DailyButtonLabel : Component
{
    public Text? streakText;

    // What the line was last written from: it is made again only when one of them changes, not every frame.
    private (int Streak, bool Solved)? shown;

    protected override void LateUpdate()
    {
        if (streakText is null || GeneratedBoards.Instance is not { } boards) return;
        var state = (boards.CurrentStreak, boards.DailySolvedToday);
        if (shown == state) return;
        shown = state;
        var text = boards.StreakText() + (state.DailySolvedToday ? "  ✓ solved today" : string.Empty);
        if (streakText.Value != text) streakText.Value = text;
    }
}
