/*
 * Turns an element's screen rect into textured or flat quads for the current frame. Populate works
 * as a pipeline: it fits the rect to the sprite's proportions if asked, crops rect and texture
 * area together for a partial fill, then emits one quad or hands over to DrawSliced for up to
 * nine. UvOf supplies the texture area that both paths start from. Nothing is cached between
 * frames, so a changed field shows at the next draw.
 */
namespace Platform.UI;

/// <summary>
/// A sprite or a flat colour filling the element. Sliced images keep their borders (in sprite pixels)
/// and stretch the middle; filled images show a fraction horizontally or vertically.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    /// <summary>Border of a sliced sprite in its pixels: left, bottom, right, top.</summary>
    public Vector4 border;

    internal override void Populate(UiDrawContext ctx, Rect screen, float alpha)
    {
        var c = drawColor; c.a *= alpha;
        if (c.a <= 0.001f) return;
        var tex = sprite?.texture;
        var uv = UvOf(sprite);
        var r = screen;
        if (preserveAspect && sprite is not null && sprite.rect.height > 0 && r.height > 0)
        {
            // Shrinks the longer side and centres the result: a square sprite in a 200 by 100 rect
            // gets w = 100 and moves right by 50.
            var aspect = sprite.rect.width / sprite.rect.height;
            if (r.width / r.height > aspect) { var w = r.height * aspect; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
            else { var h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
        }
        if (type == Type.Filled)
        {
            // Rect and texture area are cut by the same fraction, so the picture is revealed
            // rather than squashed. With width 200, fillAmount 0.25 and a nonzero fillOrigin, the
            // quad is the rightmost 50 pixels showing the rightmost quarter of the sprite.
            var f = Mathf.Clamp01(fillAmount);
            if (f <= 0) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                var w = r.width * f;
                var x = fillOrigin == 0 ? r.x : r.xMax - w;
                var u0 = fillOrigin == 0 ? uv.x : uv.xMax - uv.width * f;
                r = new Rect(x, r.y, w, r.height); uv = new Rect(u0, uv.y, uv.width * f, uv.height);
            }
            else
            {
                var h = r.height * f;
                var y = fillOrigin == 0 ? r.y : r.yMax - h;
                var v0 = fillOrigin == 0 ? uv.y : uv.yMax - uv.height * f;
                r = new Rect(r.x, y, r.width, h); uv = new Rect(uv.x, v0, uv.width, uv.height * f);
            }
        }
        if (type == Type.Sliced && sprite is not null && border != Vector4.Zero)
        {
            DrawSliced(ctx, r, c, sprite, uv);
            return;
        }
        ctx.Quad(r, c, tex, uv);
    }

    private void DrawSliced(UiDrawContext ctx, Rect r, Color c, Sprite s, Rect uv)
    {
        var scale = ctx.Scale;
        // Screen borders grow with the canvas scale, while the texture borders below stay in
        // unscaled pixels over the whole texture's size, because uv is a fraction of the texture
        // and not of the sprite.
        float l = border.X * scale, b = border.Y * scale, rr = border.Z * scale, t = border.W * scale;
        var tw = s.texture.width; var th = s.texture.height;
        float ul = border.X / tw, ub = border.Y / th, ur = border.Z / tw, ut = border.W / th;
        // On the stack: a sliced panel is drawn every frame.
        ReadOnlySpan<float> xs = [r.x, r.x + l, r.xMax - rr, r.xMax];
        ReadOnlySpan<float> ys = [r.y, r.y + b, r.yMax - t, r.yMax];
        ReadOnlySpan<float> us = [uv.x, uv.x + ul, uv.xMax - ur, uv.xMax];
        ReadOnlySpan<float> vs = [uv.y, uv.y + ub, uv.yMax - ut, uv.yMax];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var q = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                // A zero border, or borders that leave no middle, give an empty or negative cell,
                // which is skipped.
                if (q.width <= 0 || q.height <= 0) continue;
                ctx.Quad(q, c, s.texture, new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]));
            }
    }

    internal static Rect UvOf(Sprite? s)
    {
        // Without a usable texture size the full 0 to 1 area is returned, which also avoids
        // dividing by zero.
        if (s is null || s.texture.width == 0 || s.texture.height == 0) return new Rect(0, 0, 1, 1);
        var t = s.texture;
        return new Rect(s.rect.x / t.width, s.rect.y / t.height, s.rect.width / t.width, s.rect.height / t.height);
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => sprite?.rect.width ?? 0;
    public float preferredHeight => sprite?.rect.height ?? 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
