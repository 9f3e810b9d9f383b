namespace Content.TestRange;

/// <summary>
/// The clickable target of the test range: a press logs a line, a completed click fires a burst of
/// sparks, plays the click sound at the target and counts the hit on the label.
/// </summary>
public sealed class RangeTarget : MonoBehaviour, IColliderDownHandler, IColliderClickHandler
{
    public const string PRESSED_LOG = "Range target pressed";

    public ParticleSystem? sparks;
    public AudioClip? clickSound;
    public Boot.ScreenLabel? label;

    [NonSerialized] private int _hits;

    public int Hits => _hits;

    public void OnColliderDown() => Debug.Log(PRESSED_LOG);

    public void OnColliderClick()
    {
        _hits++;
        sparks?.Play();
        AudioSource.PlayClipAtPoint(clickSound, transform.position, 0.8f);
        if (label is not null) label.text = $"Hits: {_hits}";
        Debug.Log($"Range target hit ({_hits})");
    }

    /// <summary>Written when the game closes, so a closed window can be told from a killed one.</summary>
    public const string CLOSED_LOG = "Range closed after";

    protected override void OnApplicationQuit() => Debug.Log($"{CLOSED_LOG} {_hits} hit(s)");

    protected override void Update()
    {
        // A slow turn shows the lighting and that presses follow the turned box.
        transform.Rotate(new Vector3(0, 20f * Time.deltaTime, 0));
    }
}
