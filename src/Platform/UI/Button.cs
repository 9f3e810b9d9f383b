namespace Platform.UI;

/// <summary>
/// A control that runs <see cref="onClick"/> when pressed and released over it while interactable.
/// Calls bound in the editor are part of the template; listeners added in code are not copied and are
/// the only ones <see cref="GameEvent.RemoveAllListeners"/> drops.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public GameEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        Press();
    }

    /// <summary>Clicks the button as the player would: nothing happens when it is inactive or not interactable.</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
