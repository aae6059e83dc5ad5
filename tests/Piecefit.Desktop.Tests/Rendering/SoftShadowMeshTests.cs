/*
 * Builds shadow meshes for a 100 by 60 rectangle centred on the origin and judges them by vertex
 * alpha: alpha 1 marks the solid core and alpha 0 the outer end of the fade. The softness
 * straddles the edge, so the limits are worked out from half of it. A separate case covers a
 * rectangle with no width.
 */
using System.Numerics;
using Piecefit.Desktop.Rendering;
using Engine;

namespace Piecefit.Desktop.Tests.Rendering;

public class SoftShadowMeshTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 20f)]
    [InlineData(16f, 20f)]
    [InlineData(60f, 8f)]   // a radius larger than half the side is clamped
    public void The_shadow_fades_from_an_opaque_core_to_nothing_across_the_edge(float radius, float softness)
    {
        var rect = new Rect(-50, -30, 100, 60);
        var mesh = new MeshData();
        SoftShadowMesh.Build(mesh, rect, radius, softness);

        Assert.True(mesh.Indices.Count > 0 && mesh.Indices.Count % 3 == 0);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));

        var opaque = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Colors[i].A == 1f).Select(i => mesh.Positions[i]).ToList();
        var clear = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Colors[i].A == 0f).Select(i => mesh.Positions[i]).ToList();
        var half = softness / 2f;
        // The core stays half the softness inside the rectangle, the fade ends half of it outside.
        Assert.All(opaque, p => Assert.True(MathF.Abs(p.X) <= 50 - half + 1e-3f && MathF.Abs(p.Y) <= 30 - half + 1e-3f));
        if (softness > 0)
        {
            Assert.NotEmpty(clear);
            // With softness 20, half is 10, so the clear vertices reach x = 60 and y = -40 for
            // both radii tried.
            Assert.Equal(50 + half, clear.Max(p => p.X), 3);
            Assert.Equal(-30 - half, clear.Min(p => p.Y), 3);
        }
        else
        {
            Assert.Empty(clear);
        }
    }

    [Fact]
    public void An_empty_rectangle_casts_no_shadow()
    {
        var mesh = new MeshData();
        // This leftover vertex proves that Build empties the mesh even when it has nothing to
        // draw.
        mesh.AddVertex(Vector2.Zero, Vector2.Zero, Color.White);
        SoftShadowMesh.Build(mesh, new Rect(0, 0, 0, 10), 4, 4);
        Assert.Equal(0, mesh.VertexCount);
    }
}
