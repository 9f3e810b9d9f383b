/*
 * Saves the live state of a running game as indented JSON, to a file through Write or to a string
 * through ToJson. Both only set up the stream and the writer; WriteTo makes the host current and
 * writes the one root object, and WriteObject recurses through each scene's object tree, asking
 * ScreenRect where a renderer lies on screen. The writer only moves forward, so each start call
 * needs its end call in the same method, in nesting order. Nothing is kept between calls.
 */
using System.Text.Json;

namespace Desktop.Scripting;

/// <summary>
/// Writes what a run holds as JSON: frame and time, the active scene, every loaded scene's object tree
/// with components (and the state tests look at: particles, colliders, renderers with their place on
/// screen), the sounds played, and the texts on screen.
/// </summary>
internal static class SceneDump
{
    public static void Write(GameHost host, string path)
    {
        // A bare file name such as state.json has an empty directory part, which CreateDirectory
        // would reject with an exception.
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The JSON goes to a neighbouring file first and replaces the target only when complete. A
        // reader of path never meets a half-written dump, and an exception in WriteTo leaves the
        // earlier one in place.
        var tmp = path + ".tmp";
        // The writer is disposed before the stream, so its buffered text reaches the open file,
        // and the file is closed before the move.
        using (var stream = File.Create(tmp))
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteTo(host, w);
        File.Move(tmp, path, overwrite: true);
    }

    public static string ToJson(GameHost host)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ToArray is called; until then part of the JSON may
        // still sit in its buffer.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true })) WriteTo(host, w);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteTo(GameHost host, Utf8JsonWriter w)
    {
        // Camera.main and SceneManager take no host argument, so the host has to be made current
        // before they are read.
        host.MakeCurrent();
        var cam = Camera.main;
        w.WriteStartObject();
        w.WriteNumber("frame", host.Time.frameCount);
        w.WriteNumber("time", host.Time.time);
        w.WriteString("activeScene", SceneManager.GetActiveScene().name);
        w.WriteStartArray("screen"); w.WriteNumberValue(host.ScreenSize.X); w.WriteNumberValue(host.ScreenSize.Y); w.WriteEndArray();
        w.WriteStartArray("scenes");
        foreach (var scene in host.Drawing.LoadedScenes)
        {
            w.WriteStartObject();
            w.WriteString("name", scene.name);
            w.WriteNumber("buildIndex", scene.buildIndex);
            w.WriteStartArray("objects");
            foreach (var root in scene.GetRootGameObjects()) WriteObject(w, root, cam, host);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // The latest plays the log keeps, and how many there were in all.
        var sounds = AudioLog.Of(host);
        w.WriteNumber("soundsPlayed", sounds.Total);
        w.WriteStartArray("sounds");
        foreach (var p in sounds.Plays)
        {
            w.WriteStartObject();
            w.WriteString("clip", p.ClipName);
            w.WriteNumber("time", p.Time);
            w.WriteNumber("frame", p.Frame);
            w.WriteNumber("volume", p.Volume);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("texts");
        foreach (var t in ScreenQuery.Of(host).VisibleTexts()) w.WriteStringValue(t);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go, Camera? cam, GameHost host)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        w.WriteBoolean("active", go.activeSelf);
        w.WriteBoolean("activeInHierarchy", go.activeInHierarchy);
        var p = go.transform.position;
        w.WriteStartArray("position"); w.WriteNumberValue(p.X); w.WriteNumberValue(p.Y); w.WriteNumberValue(p.Z); w.WriteEndArray();
        w.WriteStartArray("components");
        foreach (var c in host.Drawing.ComponentsOf(go))
        {
            // The transform already shows as the object's position and its nested children.
            if (c is Transform || c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            // This switch writes the enabled flag and the next one the state special to a type,
            // because a renderer needs both. A component outside these base types gets no enabled
            // property.
            switch (c)
            {
                case Behaviour b: w.WriteBoolean("enabled", b.enabled); break;
                case Collider col: w.WriteBoolean("enabled", col.enabled); break;
                case Renderer r: w.WriteBoolean("enabled", r.enabled); break;
            }
            switch (c)
            {
                case ParticleSystem ps:
                    w.WriteNumber("particleCount", ps.particleCount);
                    w.WriteBoolean("isPlaying", ps.isPlaying);
                    break;
                case Renderer r:
                    w.WriteString("material", r.sharedMaterial?.name ?? "");
                    // Without a main camera or a rectangle the property is left out, not written
                    // as null.
                    if (cam is not null && ScreenRect(r.bounds, cam, host) is { } rect)
                    {
                        w.WriteStartArray("screenRect");
                        w.WriteNumberValue(rect.x); w.WriteNumberValue(rect.y); w.WriteNumberValue(rect.width); w.WriteNumberValue(rect.height);
                        w.WriteEndArray();
                    }
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (go.transform.childCount > 0)
        {
            w.WriteStartArray("children");
            for (var i = 0; i < go.transform.childCount; i++) WriteObject(w, go.transform.GetChild(i).gameObject, cam, host);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>The screen rectangle (pixels, origin top left) that a world box covers, or null when it is behind the camera.</summary>
    internal static Rect? ScreenRect(Bounds b, Camera cam, GameHost host)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the sign on each axis: i = 5 (binary 101) gives (1, -1,
            // 1) times the extents, so 0 to 7 cover all eight corners.
            var corner = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
            var s = cam.WorldToScreenPoint(corner);
            // One corner at or behind the camera plane is enough for null, because its projection
            // could not bound the box.
            if (s.Z <= 0) return null;
            // Flips y from bottom-up to top-down: on a screen 720 high, 700 becomes 20. The
            // minimum and maximum are taken after the flip, as it swaps top and bottom.
            var y = host.ScreenSize.Y - s.Y;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        // The rectangle is not clipped, so it can start below zero or reach past the screen.
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
