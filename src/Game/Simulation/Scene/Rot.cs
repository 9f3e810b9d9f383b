/// <summary>A fast spinner: turns about its own forward axis at −350 degrees per second of game time.</summary>
public sealed class Rot : MonoBehaviour
{
    public const float DEGREES_PER_SECOND = -350f;

    protected override void Update() => transform.Rotate(new Vector3(0, 0, DEGREES_PER_SECOND * Time.deltaTime));
}
