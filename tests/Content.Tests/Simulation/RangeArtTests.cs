using Content.Simulation;

namespace Content.Tests.Simulation;

public sealed class RangeArtTests
{
    /// <summary>
    /// The paper keeps only the top right quarter of its face: the face must read the same in every
    /// quarter, pixel for pixel, or the mirrored sheet would show a different target than the one printed.
    /// </summary>
    [Theory]
    [InlineData(512)]
    [InlineData(300)]
    public void The_scoring_face_mirrors_into_all_four_quarters(int size)
    {
        var face = RangeArt.Face("Face", size);
        Assert.Equal((size / 2, size / 2), (face.width, face.height));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var kept = face.GetPixel((int)MathF.Abs(dx), (int)MathF.Abs(dy));
                Assert.True(kept == RangeArt.FaceAt(dx, dy, size), $"pixel ({x}, {y}) of a {size} face differs from its mirror");
            }
        // The centre is the bull, the corner plain paper.
        Assert.Equal(RangeArt.Bull, face.GetPixel(0, 0));
        Assert.Equal(RangeArt.Paper, face.GetPixel(size / 2 - 3, size / 2 - 3));
    }

    [Fact]
    public void The_sheet_maps_the_centre_to_the_first_pixel_and_the_edges_to_the_last()
    {
        var mesh = RangeArt.Sheet(new Vector2(0.6f, 0.4f), "Sheet", 256);
        Assert.Equal(16, mesh.triangles.Length / 3); // four quarters a side, two sides
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var v = mesh.vertices[i];
            var uv = mesh.uv[i];
            Assert.Equal(MathF.Abs(v.X) < 1e-6f ? 0.5f / 256 : 1f - 0.5f / 256, uv.X, 6);
            Assert.Equal(MathF.Abs(v.Y) < 1e-6f ? 0.5f / 256 : 1f - 0.5f / 256, uv.Y, 6);
            Assert.True(MathF.Abs(v.X) is < 1e-6f or 0.3f && MathF.Abs(v.Y) is < 1e-6f or 0.2f);
        }
    }
}
