namespace Simulation;

/// <summary>The shooting scene's interface: its exit button and the Escape key leave the range.</summary>
public sealed class UIManager : SingletonInScene<UIManager>
{
    public void Exit() => LevelManager.Instance?.Exit();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Exit();
    }
}
