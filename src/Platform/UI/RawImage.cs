namespace Platform.UI;

/// <summary>A texture drawn over the element through a uv rectangle (0..1, v up).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Populate(UiDrawContext ctx, Rect screen, float alpha)
    {
        var c = drawColor; c.a *= alpha;
        if (c.a <= 0.001f) return;
        ctx.Quad(screen, c, texture, uvRect);
    }
}
