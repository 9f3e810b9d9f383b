using Desktop.Window;

namespace Desktop.Tests.Studio;

/// <summary>
/// A frame may sample a shadow map drawn while the rifle stood elsewhere (the map is drawn into the one
/// not sampled and sampled a frame later). Every point of the rifle must still land in that map where
/// the point itself was drawn into it, or the rifle's shadow on itself slides off as it turns.
/// </summary>
public class ShadowRegisterTests
{
    private static readonly Matrix4x4 LightViewProjection =
        Matrix4x4.CreateLookAt(new Vector3(0.3f, 2f, -0.5f), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(1.2f, 1.2f, 0.5f, 4f);

    public static TheoryData<string, Matrix4x4, Matrix4x4> Moves => new()
    {
        { "a turntable turned by 30 degrees", Matrix4x4.CreateRotationY(0.2f), Matrix4x4.CreateRotationY(0.2f + MathF.PI / 6) },
        { "turned and tilted on a raised stand", Matrix4x4.CreateTranslation(0, 0.1f, 0), Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0) * Matrix4x4.CreateTranslation(0, 0.1f, 0) },
        { "a part moved along the rifle and scaled", Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.2f, 0, 0), Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.35f, 0.02f, -0.1f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_point_of_a_moved_caster_meets_the_map_where_it_was_drawn_into_it(string move, Matrix4x4 then, Matrix4x4 now)
    {
        var retarget = ShadowMap.Retarget(now, then, LightViewProjection);
        foreach (var local in new[] { Vector3.Zero, new Vector3(0.45f, 0.05f, 0.02f), new Vector3(-0.3f, -0.12f, 0.04f) })
        {
            var drawnAt = Vector4.Transform(new Vector4(Vector3.Transform(local, then), 1), LightViewProjection);
            var sampledAt = Vector4.Transform(new Vector4(Vector3.Transform(local, now), 1), retarget);
            Assert.True(Vector4.Distance(drawnAt, sampledAt) < 1e-4f, $"{move}: {local} was drawn at {drawnAt} but is looked up at {sampledAt}");
            // Without the correction the point would be looked up somewhere else: the case shows the fault.
            var uncorrected = Vector4.Transform(new Vector4(Vector3.Transform(local, now), 1), LightViewProjection);
            if (local != Vector3.Zero || move.Contains("moved")) Assert.True(Vector4.Distance(drawnAt, uncorrected) > 1e-3f, $"{move}: the move does not move {local}");
        }
    }

    [Fact]
    public void A_caster_that_did_not_move_or_cannot_be_taken_back_is_seen_where_it_is()
    {
        var placed = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0.1f, 0, 0);
        Assert.Equal(LightViewProjection, ShadowMap.Retarget(placed, placed, LightViewProjection));
        Assert.Equal(LightViewProjection, ShadowMap.Retarget(Matrix4x4.CreateScale(1, 0, 1), placed, LightViewProjection));
    }
}
