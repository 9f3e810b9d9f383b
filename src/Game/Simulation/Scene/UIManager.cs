namespace Simulation;

/// <summary>The shooting scene's interface: its exit button (and the screen's back key) leave the range.</summary>
public sealed class UIManager : SingletonInScene<UIManager>
{
    public void Exit() => LevelManager.Instance?.Exit();
}
