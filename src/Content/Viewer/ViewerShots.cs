using Content.Art;
using Content.Guns;

namespace Content.Viewer;

/// <summary>
/// The viewer's standard pictures of a rifle, drawn with the software renderer: from the side and at
/// three quarters, bare, with a silencer and an optic, and painted in three camouflages. Used to judge
/// the content where no window is available; the desktop's own screenshots show the same views.
/// </summary>
public static class ViewerShots
{
    /// <summary>One picture: a name, what is fitted, the paint job and the angle.</summary>
    public sealed record Shot(string Name, bool Kit, PaintScheme? Paint, bool ThreeQuarter);

    public static readonly Shot[] Standard =
    [
        new("side-bare", false, null, false),
        new("threequarter-bare", false, null, true),
        new("side-silencer-optic", true, null, false),
        new("threequarter-silencer-optic", true, null, true),
        new("threequarter-woodland", false, PaintSchemes.All[0], true),
        new("side-desert", true, PaintSchemes.All[1], false),
        new("threequarter-urban", true, PaintSchemes.All[2], true),
    ];

    /// <summary>Side view and three-quarter view directions (from the rifle's right side).</summary>
    public static Vector3 ViewFrom(bool threeQuarter) =>
        threeQuarter ? new Vector3(0.62f, 0.32f, 1f) : new Vector3(0f, 0.04f, 1f);

    /// <summary>Fits the silencer and the scope (the optic with its own mounts), as the viewer's kit key does.</summary>
    public static void FitKit(GunViewer viewer)
    {
        viewer.Fit("Muzzle Device", "Silencer");
        viewer.Fit("Sights", "Variable Scope");
    }

    /// <summary>Draws the rifle under <paramref name="root"/> framed from a direction, on the viewer's backdrop.</summary>
    public static Texture2D Render(GameObject root, Vector3 from, int width = 1280, int height = 720)
    {
        var r = new SoftwareRenderer(width, height);
        r.Clear();
        r.FrameBounds(SoftwareRenderer.VisibleBounds(root), from, 1.08f);
        r.DrawTree(root);
        return r.ToTexture(root.name);
    }
}
