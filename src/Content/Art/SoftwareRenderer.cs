/*
 * Projects triangles to pixel coordinates, fills them pixel by pixel and keeps the nearest surface
 * in a colour array and a depth array of the same size. Before drawing, call Clear and set the
 * camera, in either order; FrameBounds works out a camera and hands it to SetCamera. DrawTree
 * passes visible meshes to DrawMesh, which asks a Shading built from the material for the colour
 * of each pixel that passes the depth test. Draws add to the same picture until the next Clear.
 * Pixels and ToTexture read it out, averaged down if asked, without changing it.
 */
namespace Content.Art;

/// <summary>
/// A small depth-buffered rasteriser that draws mesh renderers into a texture without a graphics card:
/// used for part icons, for the pictures of the gun-type chooser when no window exists, and by tests.
/// It shades like the game's standard shader: `_Color` times `_MainTex`, with the four camouflage tints
/// picked by the red, green, blue and black areas of `_DetailTex1`, lit by a key, a fill and a rim light.
/// </summary>
public sealed class SoftwareRenderer
{
    private readonly int _w;
    private readonly int _h;
    private readonly Color[] _color;
    /// <summary>
    /// Depth after the perspective divide, smaller being nearer. A new array holds zeros, which
    /// turn away every z of zero or more, so Clear must run before the first draw.
    /// </summary>
    private readonly float[] _depth;

    public SoftwareRenderer(int width, int height)
    {
        _w = width; _h = height;
        _color = new Color[width * height];
        _depth = new float[width * height];
    }

    public Color BackgroundTop { get; set; } = new(0.36f, 0.40f, 0.44f);
    public Color BackgroundBottom { get; set; } = new(0.16f, 0.18f, 0.20f);

    /// <summary>Transparent background (for icons) instead of the gradient.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// Points from the surface towards the light. Shade uses it in dot products as it is, so a new
    /// value needs unit length to keep the light's strength.
    /// </summary>
    public Vector3 KeyLight { get; set; } = Vector3.Normalize(new Vector3(-0.35f, 0.75f, 0.55f));

    /// <summary>A camera looking from <paramref name="eye"/> at <paramref name="target"/>; orthographic when <paramref name="orthoHeight"/> is positive.</summary>
    public void SetCamera(Vector3 eye, Vector3 target, float fovDeg = 30f, float orthoHeight = 0f)
    {
        // World Y is the up direction, so the line from eye to target must not be vertical: the
        // camera's sideways axis would have no length.
        _view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        _eye = eye;
        var aspect = (float)_w / _h;
        // The orthographic width follows from the height and the picture's aspect, which keeps
        // pixels square; fovDeg is ignored in that case.
        _proj = orthoHeight > 0
            ? Matrix4x4.CreateOrthographic(orthoHeight * aspect, orthoHeight, 0.01f, 100f)
            : Matrix4x4.CreatePerspectiveFieldOfView(fovDeg * MathEx.DEG2RAD, aspect, 0.01f, 100f);
    }

    /// <summary>Frames the bounds from a direction: the camera backs off until the whole box fits with a margin.</summary>
    public void FrameBounds(Bounds b, Vector3 fromDirection, float margin = 1.1f, bool orthographic = true)
    {
        var dir = Vector3.Normalize(fromDirection);
        // Half the box's diagonal, so a sphere of this radius holds the box from whatever side it
        // is seen.
        var radius = b.extents.Length() * margin;
        if (orthographic)
        {
            var view = Matrix4x4.CreateLookAt(b.center + dir * 5f, b.center, Vector3.UnitY);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick the sign on each axis: i = 5 gives (+1, -1, +1)
                // times the extents.
                var c = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
                var v = Vector3.Transform(c, view);
                min = Vector2.Min(min, new Vector2(v.X, v.Y)); max = Vector2.Max(max, new Vector2(v.X, v.Y));
            }
            var size = (max - min) * margin;
            var aspect = (float)_w / _h;
            // Takes the height that fits both ways. A 2.2 × 0.55 box in a 2:1 picture needs
            // max(0.55, 2.2 / 2) = 1.1, which makes the view 2.2 wide.
            var height = MathF.Max(size.Y, size.X / aspect);
            var centre2 = (min + max) / 2;
            // Shift the camera so the projected box sits in the middle of the picture.
            Matrix4x4.Invert(view, out var inv);
            // TransformNormal leaves out the translation, so an offset in the view plane becomes a
            // world offset. Eye and target both move by it, which keeps the viewing direction.
            var worldShift = Vector3.TransformNormal(new Vector3(centre2.X, centre2.Y, 0), inv);
            SetCamera(b.center + worldShift + dir * 5f, b.center + worldShift, orthoHeight: height);
        }
        else
        {
            var fov = 28f;
            // At this distance the sphere just touches the vertical view cone: a radius of 1 gives
            // 1 / sin 14°, about 4.13.
            var dist = radius / MathF.Sin(fov * 0.5f * MathEx.DEG2RAD);
            SetCamera(b.center + dir * dist, b.center, fov);
        }
    }

    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _proj = Matrix4x4.Identity;
    private Vector3 _eye;

    public void Clear()
    {
        for (var y = 0; y < _h; y++)
        {
            var c = Transparent ? Color.clear : Color.Lerp(BackgroundBottom, BackgroundTop, (float)y / (_h - 1));
            for (var x = 0; x < _w; x++) _color[y * _w + x] = c;
        }
        Array.Fill(_depth, float.MaxValue);
    }

    /// <summary>Draws every visible mesh renderer under <paramref name="root"/>.</summary>
    public void DrawTree(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) continue;
            DrawMesh(mesh, r.transform.localToWorldMatrix, r.sharedMaterial);
        }
    }

    /// <summary>World bounds of the visible meshes under <paramref name="root"/>.</summary>
    public static Bounds VisibleBounds(GameObject root)
    {
        Bounds? b = null;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible || r.GetComponent<MeshFilter>()?.sharedMesh is null) continue;
            // Starting from null rather than an empty box keeps the world origin from being
            // counted in. The filter matches DrawTree's, so what is framed is what is drawn.
            b = b is { } x ? x.Encapsulate(r.bounds) : r.bounds;
        }
        return b ?? default;
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material)
    {
        var vp = _view * _proj;
        var verts = mesh.vertices; var nors = mesh.normals; var uvs = mesh.uv; var tris = mesh.triangles;
        var n = verts.Length;
        var sx = new Vector3[n]; var wpos = new Vector3[n]; var wn = new Vector3[n];
        Matrix4x4.Invert(world, out var inv);
        // The inverse transpose keeps normals at right angles to their surface when the scale
        // differs between axes.
        var nm = Matrix4x4.Transpose(inv);
        for (var i = 0; i < n; i++)
        {
            var w = Vector3.Transform(verts[i], world);
            wpos[i] = w;
            wn[i] = i < nors.Length ? Vector3.Normalize(Vector3.TransformNormal(nors[i], nm)) : Vector3.UnitY;
            var c = Vector4.Transform(new Vector4(w, 1), vp);
            var iw = 1f / c.W;
            // Maps -1..1 to 0.._w and 0.._h, so x = 0 in a 256-pixel picture lands at 128. Y is
            // not flipped because row 0 is the bottom.
            sx[i] = new Vector3((c.X * iw * 0.5f + 0.5f) * _w, (c.Y * iw * 0.5f + 0.5f) * _h, c.Z * iw);
        }
        var shade = new Shading(material);
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var pa = sx[a]; var pb = sx[b]; var pc = sx[c];
            // Twice the signed area, positive for counter-clockwise corners with y up. Skipping
            // zero as well keeps the division below from failing on flat triangles.
            var area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (area <= 0) continue; // facing away (counter-clockwise is the front)
            // Clamping to the picture keeps the array indices in range; a triangle wholly outside
            // leaves an empty loop.
            var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
            var maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
            var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
            var maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
            var invArea = 1f / area;
            Vector2 ua = a < uvs.Length ? uvs[a] : default, ub = b < uvs.Length ? uvs[b] : default, uc = c < uvs.Length ? uvs[c] : default;
            for (var y = minY; y <= maxY; y++)
            {
                var py = y + 0.5f;
                for (var x = minX; x <= maxX; x++)
                {
                    var px = x + 0.5f;
                    // Each weight is the share of the area opposite its corner. For (0,0), (4,0),
                    // (0,4) the pixel centre (0.5, 0.5) gets 0.75, 0.125 and 0.125.
                    var w0 = ((pb.X - px) * (pc.Y - py) - (pb.Y - py) * (pc.X - px)) * invArea;
                    var w1 = ((pc.X - px) * (pa.Y - py) - (pc.Y - py) * (pa.X - px)) * invArea;
                    var w2 = 1f - w0 - w1;
                    // A weight of exactly zero counts as inside, so a pixel centre on an edge
                    // shared by two triangles leaves no gap.
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    var z = w0 * pa.Z + w1 * pb.Z + w2 * pc.Z;
                    var idx = y * _w + x;
                    // On equal depth the surface drawn first stays.
                    if (z >= _depth[idx]) continue;
                    _depth[idx] = z;
                    // A blend of unit normals is shorter than one, so it is normalized again
                    // before lighting.
                    var nrm = Vector3.Normalize(wn[a] * w0 + wn[b] * w1 + wn[c] * w2);
                    var pos = wpos[a] * w0 + wpos[b] * w1 + wpos[c] * w2;
                    var uv = ua * w0 + ub * w1 + uc * w2;
                    _color[idx] = shade.Shade(nrm, Vector3.Normalize(_eye - pos), uv, KeyLight);
                }
            }
        }
    }

    /// <summary>The picture so far, as a texture (row 0 at the bottom).</summary>
    public Texture2D ToTexture(string name = "", int supersample = 1)
    {
        var ss = Math.Max(1, supersample);
        // Whole-number division drops leftover columns and rows: 513 pixels at supersample 4 give
        // 128, and the last column is not used.
        var t = new Texture2D(_w / ss, _h / ss) { name = name };
        (ss == 1 ? _color : Pixels(ss)).CopyTo(t.PixelSpan);
        t.Apply();
        return t;
    }

    /// <summary>The picture so far (row 0 at the bottom), each block of <paramref name="supersample"/>² pixels averaged into one.</summary>
    public Color[] Pixels(int supersample = 1)
    {
        // A copy, so callers can change the result without touching the picture.
        if (supersample <= 1) return (Color[])_color.Clone();
        var ow = _w / supersample; var oh = _h / supersample;
        var span = new Color[ow * oh];
        var k = 1f / (supersample * supersample);
        for (var y = 0; y < oh; y++)
            for (var x = 0; x < ow; x++)
            {
                var acc = new Color(0, 0, 0, 0);
                for (var j = 0; j < supersample; j++)
                    for (var i = 0; i < supersample; i++)
                        acc += _color[(y * supersample + j) * _w + x * supersample + i];
                span[y * ow + x] = acc * k;
            }
        return span;
    }

    /// <summary>
    /// Reads the material once per mesh, so that shading a pixel needs no property lookups.
    /// </summary>
    private readonly struct Shading
    {
        private readonly Color _base;
        private readonly Texture2D? _main;
        private readonly Texture2D? _mask;
        private readonly Color _tBlack, _tRed, _tGreen, _tBlue;
        private readonly float _gloss;

        public Shading(Material? m)
        {
            // Without a material the mesh shows in this magenta, with no textures.
            _base = m?.color ?? new Color(0.8f, 0.2f, 0.8f);
            _main = m?.mainTexture;
            _mask = m?.GetTexture("_DetailTex1");
            _tBlack = m?.GetColor("_CamoBlackTint") ?? Color.white;
            _tRed = m?.GetColor("_CamoRedTint") ?? Color.white;
            _tGreen = m?.GetColor("_CamoGreenTint") ?? Color.white;
            _tBlue = m?.GetColor("_CamoBlueTint") ?? Color.white;
            _gloss = m?.GetFloat("_Glossiness") ?? 0.3f;
        }

        public Color Shade(Vector3 n, Vector3 toEye, Vector2 uv, Vector3 key)
        {
            var albedo = _base;
            if (_main is not null) albedo *= _main.GetPixelBilinear(uv.X, uv.Y);
            if (_mask is not null) albedo *= CamoTint(_mask.GetPixelBilinear(uv.X, uv.Y));
            var fill = Vector3.Normalize(new Vector3(0.6f, 0.2f, 0.7f));
            // The ambient part runs from 0.12 for normals facing down to 0.32 facing up. With the
            // default key light an upward normal totals about 1.10, so colours can pass 1; nothing
            // clamps them here.
            var diff = MathF.Max(0, Vector3.Dot(n, key)) * 0.95f + MathF.Max(0, Vector3.Dot(n, fill)) * 0.30f + 0.22f + 0.10f * n.Y;
            // Grows towards the outline: 0.25 where the surface is edge-on to the eye, about 0.03
            // where the dot product is 0.5.
            var rim = MathF.Pow(1f - MathF.Max(0, Vector3.Dot(n, toEye)), 3f) * 0.25f;
            var h = Vector3.Normalize(key + toEye);
            // Gloss makes the highlight both tighter and stronger: 0 gives exponent 8 and strength
            // 0.08, 0.3 gives 35 and 0.245.
            var specular = MathF.Pow(MathF.Max(0, Vector3.Dot(n, h)), 8f + 90f * _gloss) * (0.08f + 0.55f * _gloss);
            // Highlight and rim are added after the albedo, so they show on black surfaces too.
            // Alpha is 1 whatever the textures hold.
            return new Color(albedo.r * diff + specular + rim * 0.6f, albedo.g * diff + specular + rim * 0.65f, albedo.b * diff + specular + rim * 0.7f, 1f);
        }

        /// <summary>The camouflage rule: red, green and blue areas of the mask take their tints, the rest the black tint.</summary>
        private Color CamoTint(Color m)
        {
            // The weights add up to one. A mask of (0.5, 0.25, 0) leaves 0.25 for black; (1, 1, 0)
            // is scaled by 0.5 to half red, half green and no black.
            var sum = m.r + m.g + m.b;
            var k = sum > 1f ? 1f / sum : 1f;
            float wr = m.r * k, wg = m.g * k, wb = m.b * k;
            var wk = MathF.Max(0, 1f - wr - wg - wb);
            return _tRed * wr + _tGreen * wg + _tBlue * wb + _tBlack * wk;
        }
    }
}
