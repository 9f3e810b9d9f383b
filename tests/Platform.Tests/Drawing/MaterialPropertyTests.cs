/*
 * Checks that what a material reports comes from its shader's declarations, while values set on it
 * are stored apart from them. The theory asks the same questions of several shaders from a table,
 * and the glass test separates declaring a property from holding a value for it. The last test
 * follows a custom shader from registration to the end of its game, so the order of the two games
 * in it matters.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Drawing;

/// <summary>A material has the properties of its shader, nothing more and nothing less.</summary>
public class MaterialPropertyTests
{
    /// <summary>
    /// Checked as a group: a shader is expected to have all of these or none, which is why one flag
    /// in the table is enough.
    /// </summary>
    private static readonly string[] Camouflage = ["_CamoBlackTint", "_CamoRedTint", "_CamoGreenTint", "_CamoBlueTint", "_DetailTex1"];

    public static TheoryData<string, bool, bool> Shaders => new()
    {
        // shader, has _Color and _MainTex, has the camouflage set
        { SurfaceShader.STANDARD, true, true },
        { SurfaceShader.UNLIT, true, false },
        { SurfaceShader.TRANSPARENT, true, false },
    };

    [Theory]
    [MemberData(nameof(Shaders))]
    public void A_material_reports_exactly_what_its_shader_declares(string shader, bool colour, bool camouflage)
    {
        using var game = new TestGame();
        var m = new Material("Surface", shader);
        Assert.Equal(colour, m.HasProperty("_Color") && m.HasProperty("_MainTex"));
        Assert.All(Camouflage, p => Assert.Equal(camouflage, m.HasProperty(p)));
        Assert.False(m.HasProperty("_Glossiness"));
        // Both sides are sorted, so declaration order does not matter. They are compared as lists,
        // not sets, so a name reported as both colour and texture would also fail.
        Assert.Equal(m.ColorPropertyNames.Concat(m.TexturePropertyNames).Order(),
            SurfaceShader.Find(shader)!.properties.Select(p => p.Name).Order());
        Assert.Equal(Color.white, m.color);
    }

    [Fact]
    public void Glass_carries_no_tints_even_after_a_value_is_set_and_its_copies_keep_the_shader()
    {
        using var game = new TestGame();
        var glass = new Material("ScopeGlass", SurfaceShader.Transparent);
        // Setting a name the shader does not declare throws nothing, and the value can be read
        // back, yet HasProperty stays false.
        glass.SetColor("_CamoRedTint", Color.red);
        glass.SetFloat("_Glossiness", 0.9f);

        Assert.False(glass.HasProperty("_CamoRedTint"));
        Assert.Equal(Color.red, glass.GetColor("_CamoRedTint"));
        Assert.Equal(0.9f, glass.GetFloat("_Glossiness"));
        Assert.Equal(3000, glass.renderQueue);

        var copy = new Material(glass);
        Assert.Same(SurfaceShader.Transparent, copy.shader);
        Assert.False(copy.HasProperty("_DetailTex1"));

        // A new shader changes the declared set at once and keeps the stored values: the red set
        // on the glass came along through the copy, while the blue tint, never set, reads as
        // white.
        copy.shader = SurfaceShader.Standard;
        Assert.True(copy.HasProperty("_DetailTex1"));
        Assert.Equal(Color.red, copy.GetColor("_CamoRedTint"));
        Assert.Equal(Color.white, copy.GetColor("_CamoBlueTint"));
    }

    [Fact]
    public void A_registered_shader_is_found_for_its_run_only_and_an_unknown_one_is_a_clear_error()
    {
        var decal = new SurfaceShader("Decal", [new("_MainTex", ShaderPropertyType.Texture)]);
        using (var game = new TestGame())
        {
            SurfaceShader.Register(decal);
            var m = new Material("Marking", "Decal");
            Assert.True(m.HasProperty("_MainTex"));
            Assert.False(m.HasProperty("_Color"));
            // A name is taken whether it was registered in this game or, as on the next line,
            // belongs to a built-in shader.
            Assert.Throws<InvalidOperationException>(() => SurfaceShader.Register(new SurfaceShader("Decal", [])));
            Assert.Throws<InvalidOperationException>(() => SurfaceShader.Register(new SurfaceShader(SurfaceShader.STANDARD, [])));
        }
        // The first game has been disposed by now and its registrations went with it, so the same
        // lookup fails.
        using (var next = new TestGame())
        {
            var error = Assert.Throws<ArgumentException>(() => new Material("Marking", "Decal"));
            Assert.Contains("no shader named 'Decal'", error.Message);
        }
        Assert.Throws<ArgumentException>(() => new SurfaceShader("Twice", [new("_Color", ShaderPropertyType.Color), new("_Color", ShaderPropertyType.Color)]));
    }
}
