using Engine;

namespace Vorn.Piecefit;

/// <summary>Keeps the daily puzzle button's second line up to date: the streak, and a tick once today's board is solved.</summary>
public sealed class DailyButtonLabel : Component
{
    public Text? streakText;

    protected override void LateUpdate()
    {
        if (streakText is null || GeneratedBoards.Instance is not { } boards) return;
        var text = boards.StreakText() + (boards.DailySolvedToday ? "  ✓ solved today" : string.Empty);
        if (streakText.Value != text) streakText.Value = text;
    }
}
