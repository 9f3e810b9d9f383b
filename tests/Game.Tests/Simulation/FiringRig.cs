using Rifleworks.Testing;

namespace Game.Tests.Simulation;

/// <summary>
/// A small firing gun without a builder: a clip player with fire, load and reload clips of known
/// lengths (the load clip carries the live-round eject event), a trigger part, a flash hider and a
/// silencer to switch between, the three emitters and named sounds.
/// </summary>
internal sealed class FiringRig
{
    public const float FIRE_CLIP = 0.1f;
    public const float LOAD_CLIP = 0.3f;
    public const float RELOAD_CLIP = 0.5f;

    public required Gun Gun { get; init; }
    public required GameObject Silencer { get; init; }
    public required GameObject FlashHider { get; init; }
    public required ParticleSystem Flash { get; init; }
    public required ParticleSystem Round { get; init; }
    public required ParticleSystem Shell { get; init; }
    public required Trigger Trigger { get; init; }

    /// <summary>
    /// Makes the gun and runs its initialisation. With <paramref name="enableFirst"/> the firing cycle is on
    /// before initialisation (its silent load chambers a round); otherwise it is turned on right after, as
    /// the shooting scene does, and the chamber starts empty.
    /// </summary>
    public static FiringRig Make(TestGame game, int maxBullet = 3, bool continues = false, bool autoLoad = true, float fireDelay = 0.05f,
        bool enableFirst = false, bool enable = true, bool silencerClip = true, bool shotClip = true)
    {
        var root = new GameObject("TestGun");
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        var fire = new AnimationClip("Fire") { length = FIRE_CLIP };
        fire.AddEvent(0.02f, nameof(Gun.EjectShell));
        var load = new AnimationClip("Load") { length = LOAD_CLIP };
        load.AddEvent(0.05f, nameof(Gun.PlaySliderBack));
        load.AddEvent(0.1f, nameof(Gun.EjectBulletIfCan));
        load.AddEvent(0.2f, nameof(Gun.PlaySliderForward));
        var reload = new AnimationClip("Reload") { length = RELOAD_CLIP };
        reload.AddEvent(0.1f, nameof(Gun.PlayMagOut));
        reload.AddEvent(0.4f, nameof(Gun.PlayMagIn));
        anim.clips.AddRange([fire, load, reload]);

        var triggerGo = new GameObject("Trigger");
        triggerGo.transform.SetParent(root.transform, false);
        triggerGo.transform.localPosition = new Vector3(0.1f, -0.02f, 0);
        var trigger = triggerGo.AddComponent<Trigger>();
        trigger.SetUp(20f, new Vector2(-0.01f, 0f), Clip("click"));

        var muzzles = new GameObject("Muzzles");
        muzzles.transform.SetParent(root.transform, false);
        GameObject Device(string name, bool on)
        {
            var go = new GameObject(name);
            go.transform.SetParent(muzzles.transform, false);
            var point = new GameObject("FlashPoint");
            point.transform.SetParent(go.transform, false);
            point.transform.localPosition = new Vector3(0.8f, 0, 0);
            go.SetActive(on);
            return go;
        }
        var hider = Device("FlashHider", true);
        var can = Device("Silencer", false);
        var def = new GameObject("DefaultPoint");
        def.transform.SetParent(root.transform, false);
        var provider = root.AddComponent<ShootDetailsProvider>();
        provider.SetUp(def.transform, [new(hider.transform, hider.transform.Find("FlashPoint"), false), new(can.transform, can.transform.Find("FlashPoint"), true)]);

        ParticleSystem Emitter(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.rateOverTime = 0;
            ps.duration = 0.05f;
            ps.startLifetime = 0.05f;
            ps.bursts.Add(new ParticleBurst(0, 3));
            return ps;
        }
        var flash = Emitter("Flash");
        var round = Emitter("EjectBullet");
        var shell = Emitter("EjectShell");

        var gun = root.AddComponent<Gun>();
        gun.SetUpGun(null, maxBullet, fireDelay, autoLoad, continues);
        gun.SetUpFiring(anim, fire, reload, load, trigger, provider);
        gun.SetUpParticles(flash, round, shell);
        gun.SetUpSounds(shotClip ? Clip("shot") : null, silencerClip ? Clip("shot-silenced") : null, Clip("slide-back"), Clip("slide-forward"), Clip("mag-out"), Clip("mag-in"));
        if (enableFirst) gun.EnableSimulation = enable;
        gun.Init();
        if (!enableFirst) gun.EnableSimulation = enable;
        game.StepUntil(() => gun.Initialized, 10, "gun initialised");
        return new FiringRig { Gun = gun, Silencer = can, FlashHider = hider, Flash = flash, Round = round, Shell = shell, Trigger = trigger };
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, 100, 1, 44100);

    public static int Sounds(string name) => AudioLog.Current.Of(name).Count();

    /// <summary>Holds the trigger until the gun is waiting again (or for <paramref name="seconds"/> at most), then lets go.</summary>
    public static void Press(TestGame game, Gun gun, float seconds = 0f)
    {
        gun.Triggering = true;
        if (seconds > 0) game.StepSeconds(seconds);
        else game.StepUntil(() => gun.CurrentState == Gun.State.None, 120, "gun waiting after a press");
        gun.Triggering = false;
        game.StepUntil(() => gun.CurrentState == Gun.State.None, 120, "gun waiting after the release");
    }

    public static void LoadAndWait(TestGame game, Gun gun)
    {
        gun.Load(true);
        game.StepUntil(() => gun.CurrentState == Gun.State.None, 120, "load finished");
    }
}
