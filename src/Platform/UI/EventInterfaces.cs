namespace Platform.UI;

/// <summary>What a pointer handler receives: where the pointer is, how far it moved, where it was pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer in screen pixels, origin bottom left.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous pointer event, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int button { get; internal set; }

    /// <summary>Wheel movement of a scroll event (y positive away from the player).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>True once the press moved past the drag threshold.</summary>
    public bool dragging { get; internal set; }

    /// <summary>The object that took the press (the one with a press or click handler).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that receives drag events of this press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The topmost element under the pointer when the event was raised.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>Number of clicks in quick succession.</summary>
    public int clickCount { get; internal set; }

    /// <summary>Set by a handler to stop a drag from being passed to the parents.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
