namespace Platform;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            var b = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var result = new Bounds(Vector3.Transform(b.center, m), Vector3.Zero);
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
                result = result.Encapsulate(new Bounds(Vector3.Transform(corner, m), Vector3.Zero));
            }
            return result;
        }
    }
}

/// <summary>Draws a sprite as a quad in the world, facing -Z of its object, sorted by layer and order.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    public override Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(transform.position, Vector3.Zero);
            var size = new Vector3(sprite.rect.width / sprite.pixelsPerUnit, sprite.rect.height / sprite.pixelsPerUnit, 0) * transform.lossyScale;
            return new Bounds(transform.position, size);
        }
    }
}
