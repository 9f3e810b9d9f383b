namespace Game.Ui;

/// <summary>A panel that comes and goes: shown or hidden, with or without its animation, with a callback when done.</summary>
public interface IShowHideable
{
    bool Showing { get; }
    void Show(bool animate, Action? onFinished);
    void Hide(bool animate, Action? onFinished);
}

/// <summary>Where a show/hide panel is in its cycle.</summary>
public enum ShowState
{
    ShowAnimation = 0,
    Show = 1,
    HideAnimation = 2,
    Hide = 3,
}
