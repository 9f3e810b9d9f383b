namespace Platform.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies every graphic under it, and when not
/// <see cref="interactable"/> or not <see cref="blocksRaycasts"/> the elements under it do not react
/// or are not hit (the pointer then falls through to what lies beneath).
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
}
