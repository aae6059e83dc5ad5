using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class OutlinesSwitchTests
{
    [Fact]
    public void The_outlines_switch_redraws_the_pieces_at_once_and_is_kept_in_the_preferences()
    {
        using var dir = new TempDir();
        using (var s = new GameSceneDriver(dir.Path))
        {
            s.StartFirstLevel();
            var piece = (PolygonImage)s.Area.PolygonObjects[0].polygonImage;
            var plainVertices = piece.GetMesh().VertexCount;
            Assert.False(s.Area.OutlinesOn);

            s.Parts.Popups!.Show("settings");
            s.Wait(0.8f);
            var toggle = s.Parts.Settings!.outlinesToggle!;
            Assert.False(toggle.IsOn);
            // The switch goes to the side it is pressed on: press its right half.
            var rect = toggle.Element.Rect;
            var right = toggle.Element.LocalToScreen(new System.Numerics.Vector2(rect.XMax - 20f, rect.Center.Y));
            s.Player.PointerDown(right);
            s.Player.Step(GameSceneDriver.Frame);
            s.Player.PointerUp(right);
            s.Wait(0.5f);

            Assert.True(toggle.IsOn);
            Assert.True(s.Area.OutlinesOn);
            // The outline is drawn as a band of quads along the piece's outer edges.
            Assert.True(piece.GetMesh().VertexCount > plainVertices);
            // Kept in the preferences, which the desktop writes to preferences.json, and read by the board at start.
            Assert.Equal(1, Engine.Preferences.GetInt(SettingsPopup.PieceOutlinesKey));
            Assert.True(SettingsPopup.PieceOutlinesOn);
        }
    }
}
