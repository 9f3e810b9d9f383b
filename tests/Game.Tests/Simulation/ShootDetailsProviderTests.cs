/*
 * Checks how the devices on a muzzle decide where the flash appears and whether the gun is
 * silenced. Make builds three switched-off devices under one gun and lists them in a fixed order.
 * The tests then switch them on and off and read the provider's answers, which follow the current
 * flags without another SetUp.
 */
using Rifleworks.Testing;

namespace Game.Tests.Simulation;

public class ShootDetailsProviderTests
{
    private sealed record Rig(ShootDetailsProvider Provider, Transform Default, GameObject Flash, GameObject Comp, GameObject Can, Transform FlashPoint, Transform CompPoint);

    private static Rig Make()
    {
        var root = new GameObject("Gun");
        var def = new GameObject("Default").transform;
        def.SetParent(root.transform, false);
        GameObject Device(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            new GameObject("Point").transform.SetParent(go.transform, false);
            // Devices start switched off, so a fresh rig answers with the default point and no
            // silencer.
            go.SetActive(false);
            return go;
        }
        var flash = Device("Flash");
        var comp = Device("Comp");
        var can = Device("Can");
        var p = root.AddComponent<ShootDetailsProvider>();
        // List order matters: Flash comes before Comp and Can. The last argument marks a silencer,
        // true for Can alone.
        p.SetUp(def, [new(flash.transform, flash.transform.Find("Point"), false), new(comp.transform, comp.transform.Find("Point"), false), new(can.transform, can.transform.Find("Point"), true)]);
        return new Rig(p, def, flash, comp, can, flash.transform.Find("Point")!, comp.transform.Find("Point")!);
    }

    [Fact]
    public void The_first_switched_on_device_decides_the_flash_point_and_the_silencer()
    {
        using var game = new TestGame();
        var r = Make();
        Assert.Same(r.Default, r.Provider.MuzzleFlashPoint);
        Assert.False(r.Provider.isSilencer);

        r.Comp.SetActive(true);
        Assert.Same(r.CompPoint, r.Provider.MuzzleFlashPoint);
        r.Flash.SetActive(true);
        Assert.Same(r.FlashPoint, r.Provider.MuzzleFlashPoint); // first in list order wins

        r.Flash.SetActive(false);
        r.Comp.SetActive(false);
        r.Can.SetActive(true);
        // Can does have a point of its own, yet a silencer yields null, so there is no place for a
        // flash.
        Assert.Null(r.Provider.MuzzleFlashPoint);
        Assert.True(r.Provider.isSilencer);

        // Only the device's own flag counts, not its parents'.
        r.Provider.gameObject.SetActive(false);
        // Switching off the provider's object leaves Can's own flag on, so the answer stays true.
        Assert.True(r.Provider.isSilencer);
    }

    [Fact]
    public void An_entry_without_its_part_object_is_an_error_naming_the_provider()
    {
        using var game = new TestGame();
        var p = new GameObject("Rifle").AddComponent<ShootDetailsProvider>();
        p.SetUp(null, [new ShootDetailsProvider.Scope(null, null, false)]);
        // SetUp accepts the incomplete entry; the exception comes when the property is read, and
        // its message has to carry the object's name.
        var ex = Assert.Throws<InvalidOperationException>(() => p.isSilencer);
        Assert.Contains("Rifle", ex.Message);
    }
}
