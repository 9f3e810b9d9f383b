namespace Platform;

/// <summary>What a camera does to its target before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clears to the background colour (the desktop has no sky box).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Keeps the colours of cameras drawn before and clears only the depth.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view of the world. Every enabled camera is drawn each frame in <see cref="depth"/> order into its
/// <see cref="targetTexture"/> or, without one, onto the screen. World space is left-handed (+Z forward);
/// the matrices follow the usual graphics conventions: camera space looks down -Z and the projection maps
/// the view to clip space -1..1 in x, y and z.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>Drawing order: lower depth draws first, so higher depth draws on top.</summary>
    public float depth;
    /// <summary>Object layers this camera draws (bit per <see cref="GameObject.layer"/>).</summary>
    public int cullingMask = -1;
    /// <summary>Draw into this texture instead of the screen, so a material can show this view.</summary>
    public RenderTexture? targetTexture;
    /// <summary>Part of the target drawn into, in 0..1 of its width and height.</summary>
    public Rect rect = new(0, 0, 1, 1);

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        LiveSet<Camera>.Of(GameHost.Current).Add(this);
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in LiveSet<Camera>.Of(GameHost.Current).Live())
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.tag == MAIN_CAMERA_TAG) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera in drawing order (by depth, then by creation).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            GetAllCameras(list);
            return list.ToArray();
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with what <see cref="allCameras"/> lists, and makes no garbage: for
    /// code that asks every frame with a list it keeps. Returns the count.
    /// </summary>
    public static int GetAllCameras(List<Camera> into)
    {
        into.Clear();
        var live = LiveSet<Camera>.Of(GameHost.Current).Live();
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.isActiveAndEnabled) continue;
            // Insertion keeps cameras of equal depth in creation order.
            var at = into.Count;
            while (at > 0 && into[at - 1].depth > c.depth) at--;
            into.Insert(at, c);
        }
        return into.Count;
    }

    public static int allCamerasCount => LiveSet<Camera>.Of(GameHost.Current).Live().Count(c => c.isActiveAndEnabled);

    /// <summary>Size of the target in pixels: the render texture's or the screen's.</summary>
    public Vector2 TargetSize => targetTexture is { } t ? new Vector2(t.width, t.height) : GameHost.Current.ScreenSize;

    /// <summary>The camera's part of its target in pixels (origin bottom left).</summary>
    public Rect pixelRect
    {
        get
        {
            var s = TargetSize;
            return new Rect(rect.x * s.X, rect.y * s.Y, rect.width * s.X, rect.height * s.Y);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the camera's part of its target.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to camera space (right-handed, looking down -Z), scale ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(world, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>Camera space to clip space (depth -1 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, a = aspect;
            if (orthographic)
            {
                var h = orthographicSize;
                var w = h * a;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1f / MathF.Tan(fieldOfView * MathEx.DEG2RAD * 0.5f);
            var x = y / a;
            return new Matrix4x4(
                x, 0, 0, 0,
                0, y, 0, 0,
                0, 0, -(f + n) / (f - n), -1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>
    /// A world point in viewport coordinates: x and y 0..1 across and up the camera's view, z the
    /// distance in world units in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var eye = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(eye, 1), projectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -eye.Z);
    }

    /// <summary>A world point in pixels of the target (origin bottom left); z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>A viewport point (z = distance in front of the camera) back in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        var fwd = transform.forward;
        if (orthographic) return ray.origin + fwd * (viewport.Z - nearClipPlane);
        var along = Vector3.Dot(ray.direction, fwd);
        return transform.position + ray.direction * (viewport.Z / (MathF.Abs(along) < 1e-6f ? 1e-6f : along));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (screen.X - r.x) / r.width : 0, r.height > 0 ? (screen.Y - r.y) / r.height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (x, y 0..1; z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out var inv);
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        var near = Unproject(new Vector4(ndcX, ndcY, -1f, 1f), inv);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inv);
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen point in pixels (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>Whether this camera draws objects of a layer.</summary>
    public bool Draws(int layer) => (cullingMask & (1 << (layer & 31))) != 0;
}
