namespace Database;

/// <summary>
/// The transfer value of the shooting scene: the save of the gun to fire and the action that leads back
/// to the scene that sent it (absent when there is no way back).
/// </summary>
public sealed class LoadSimulationData
{
    public LoadSimulationData() { }

    public LoadSimulationData(GunSave gunSave, Action? back)
    {
        GunSave = gunSave;
        Back = back;
    }

    public GunSave GunSave { get; set; }

    public Action? Back { get; set; }
}
