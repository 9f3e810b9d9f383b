using Platform.Meshes;

namespace Content.TestRange;

/// <summary>The shapes of the test range, made with the mesh toolkit.</summary>
internal static class RangeMeshes
{
    /// <summary>
    /// A box centred on the origin with softened edges. Its uvs are projected so that across the box's
    /// width (X) they run from 0 to 1: a mask of upright bands shows each band once on the front.
    /// </summary>
    public static Mesh Box(Vector3 size, float bevel = 0.02f, string name = "Box") =>
        new MeshBuilder().AddBox(Vector3.Zero, size, bevel).ProjectBoxUvs(size.X, new Vector2(0.5f, 0.5f)).ToMesh(name);

    /// <summary>A capped cylinder along Y centred on the origin, rims chamfered, camouflage at 0.8 m per tile.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32, string name = "Cylinder") =>
        new MeshBuilder()
            .Cylinder(radius, -height / 2, height / 2, segments, bevel: radius * 0.15f, transform: Matrix4x4.CreateRotationZ(MathF.PI / 2))
            .ProjectBoxUvs(0.8f)
            .ToMesh(name);
}
