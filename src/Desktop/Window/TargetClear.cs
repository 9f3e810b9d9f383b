using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Clears of the bound target that take its stencil with the depth. The game draws nothing with a
/// stencil, but the window's depth buffer shares each 32-bit word with it: a clear of the depth alone
/// has to keep the stencil's byte of every word, which the software renderer does word by word, read
/// and written back (a few milliseconds of its threads' time a frame at 1280×720), where a clear of both
/// is a plain fill. Targets without a stencil take the same call as a depth clear.
/// </summary>
internal static class TargetClear
{
    private const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x100, GL_STENCIL_BUFFER_BIT = 0x400;

    /// <summary>
    /// Colour, depth and stencil, as Raylib's ClearBackground clears colour and depth (and, like it,
    /// without drawing what the batch still holds first).
    /// </summary>
    public static void All(Raylib_cs.Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>Depth and stencil; the colour stays.</summary>
    public static void Depth() => GlClear(GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);
}
