/*
 * Drives a game scene through board changes and reads the host window's title after each: the
 * plain name, a bundled level, a generated code, the daily puzzle, and the plain name again after
 * going back.
 */
using Engine;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class WindowTitleTests
{
    [Fact]
    public void The_window_title_names_the_level_on_the_board_and_the_code_of_a_generated_one()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        Assert.Equal("Piecefit", s.Host.WindowTitle);

        var pack = s.Game.BundleInfos[0].packInfos[0];
        // Index 2 counts from zero, so the title shows it as level 3.
        s.Game.StartLevel(pack, pack.LevelDatas[2]);
        s.Wait(0.8f);
        Assert.Equal("Piecefit — Beginner, level 3", s.Host.WindowTitle);

        var code = LevelCode.Create(4, 99);
        s.Parts.Generated!.StartCode(code);
        s.Wait(0.8f);
        Assert.Equal($"Piecefit — Code {code}", s.Host.WindowTitle);
        s.Parts.Generated.StartDaily();
        s.Wait(0.8f);
        Assert.StartsWith("Piecefit — Daily puzzle (PF1-", s.Host.WindowTitle);

        s.Back();
        Assert.Equal("Piecefit", s.Host.WindowTitle);
    }
}
