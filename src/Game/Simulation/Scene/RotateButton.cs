/// <summary>A slow spinner for a button: turns about its own forward axis at +10 degrees per second of game time.</summary>
public sealed class RotateButton : MonoBehaviour
{
    public const float DEGREES_PER_SECOND = 2f * 5f;

    protected override void Update() => transform.Rotate(new Vector3(0, 0, DEGREES_PER_SECOND * Time.deltaTime));
}
