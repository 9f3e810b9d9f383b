using Content.Audio;

namespace Content.Guns;

/// <summary>
/// What the shooting scene needs on a gun template, as editor data: the clip player with the firing,
/// slide and magazine-change clips (with the events that call the gun back for sounds, cases and the
/// visible cartridges), the trigger part's swing and click, the muzzle entries that say where the flash
/// goes and whether a silencer is fitted, the flash and ejection emitters, and the gun's sounds.
/// </summary>
internal static class RifleFiringParts
{
    public const string FIRE_CLIP = "Fire";
    public const string LOAD_CLIP = "Load";
    public const string RELOAD_CLIP = "Reload";

    /// <summary>Top-level parts that move back together with each shot; the muzzle devices follow the barrel by themselves.</summary>
    private static readonly string[] RECOILING = ["Receiver", "Barrels", "Handguards", "Stocks", "Grips", "Sights", "Magazines"];

    public static void Wire(RifleModel m, Game.Gun gun, RifleFrame f)
    {
        var root = m.Root;
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        var fire = FireClip(f);
        var load = LoadClip(f);
        var reload = ReloadClip(f);
        anim.clips.AddRange([fire, load, reload]);

        var trigger = m.Named["Trigger"].AddComponent<Trigger>();
        trigger.SetUp(maxTriggeringAngle: 14f, triggerMoveDelta: new Vector2(-0.0015f, 0f), GameSounds.Clip(GameSound.TriggerClick));

        var provider = root.AddComponent<ShootDetailsProvider>();
        var muzzles = m.Categories["Muzzles"].transform;
        var scopes = new List<ShootDetailsProvider.Scope>();
        foreach (var device in muzzles.Kids())
            scopes.Add(new ShootDetailsProvider.Scope(device, device.Find("FlashPoint"), device.name == "Silencer"));
        provider.SetUp(m.Named["DefaultMuzzlePoint"].transform, scopes);

        gun.SetUpFiring(anim, fire, reload, load, trigger, provider);

        // The flash rides on the muzzle devices' mount, so it follows the fitted barrel.
        var flash = Emitter(m.Named["MuzzleMount"], "MuzzleFlash", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        flash.bursts.Add(new ParticleBurst(0f, 14));
        flash.startLifetime = 0.06f; flash.startSpeed = 2.5f; flash.startSpeedVariation = 1.5f;
        flash.startSize = 0.035f * f.HeightScale; flash.endSizeMultiplier = 2.2f; flash.coneAngle = 18f;
        flash.startColor = new Color(1f, 0.82f, 0.38f, 1f); flash.endColor = new Color(1f, 0.35f, 0.08f, 0f);
        // Cases and live rounds leave the port to the right, up and a little back.
        var port = m.Named["EjectionPoint"];
        var shell = Emitter(port, "EjectShell", MathEx.Euler(-35f, -20f, 0f));
        shell.bursts.Add(new ParticleBurst(0f, 1));
        shell.startLifetime = 0.9f; shell.startSpeed = 2.4f; shell.startSize = 0.012f * f.HeightScale;
        shell.gravityModifier = 1f; shell.coneAngle = 10f; shell.endSizeMultiplier = 1f;
        shell.startColor = new Color(0.80f, 0.62f, 0.27f, 1f); shell.endColor = shell.startColor;
        var round = Emitter(port, "EjectBullet", MathEx.Euler(-25f, -10f, 0f));
        round.bursts.Add(new ParticleBurst(0f, 1));
        round.startLifetime = 0.9f; round.startSpeed = 1.6f; round.startSize = 0.016f * f.HeightScale;
        round.gravityModifier = 1f; round.coneAngle = 8f; round.endSizeMultiplier = 1f;
        round.startColor = new Color(0.86f, 0.68f, 0.32f, 1f); round.endColor = round.startColor;
        gun.SetUpParticles(flash, round, shell);

        gun.SetUpSounds(GameSounds.Clip(GameSound.Shot), GameSounds.Clip(GameSound.SilencedShot),
            GameSounds.Clip(GameSound.SlideBack), GameSounds.Clip(GameSound.SlideForward),
            GameSounds.Clip(GameSound.MagazineOut), GameSounds.Clip(GameSound.MagazineIn),
            [GameSounds.Clip(GameSound.TriggerClick)]);
    }

    /// <summary>A one-shot emitter under <paramref name="parent"/>, still until the gun plays it.</summary>
    private static ParticleSystem Emitter(GameObject parent, string name, Quaternion localRotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localRotation = localRotation;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.rateOverTime = 0f;
        ps.duration = 0.1f;
        return ps;
    }

    /// <summary>A short kick back and return; the spent case leaves early in the stroke.</summary>
    private static AnimationClip FireClip(RifleFrame f)
    {
        var clip = new AnimationClip(FIRE_CLIP);
        var kick = -0.006f * f.LengthScale;
        foreach (var path in RECOILING)
            clip.SetCurve(path, AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.025f, kick), new Keyframe(0.10f, 0f)));
        clip.AddEvent(0.02f, "EjectShell");
        return clip;
    }

    /// <summary>The charging handle is pulled back and let go: a live round flies out if one was chambered, the next one is stripped.</summary>
    private static AnimationClip LoadClip(RifleFrame f)
    {
        var clip = new AnimationClip(LOAD_CLIP);
        var travel = -0.075f * f.LengthScale;
        clip.SetCurve("Receiver/UpperReceiver/ChargingHandle", AnimatedProperty.LocalPositionX,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.22f, travel), new Keyframe(0.40f, travel), new Keyframe(0.46f, 0f), new Keyframe(0.60f, 0f)));
        clip.AddEvent(0.05f, "PlaySliderBack");
        clip.AddEvent(0.20f, "EjectBulletIfCan");
        clip.AddEvent(0.22f, "TurnOffBulletHead");
        clip.AddEvent(0.42f, "PlaySliderForward");
        clip.AddEvent(0.46f, "TurnOnBulletHead");
        clip.AddEvent(0.46f, "UpdateMagazineBullet");
        return clip;
    }

    /// <summary>The magazine drops out of the well, a full one comes up and seats.</summary>
    private static AnimationClip ReloadClip(RifleFrame f)
    {
        var clip = new AnimationClip(RELOAD_CLIP);
        var drop = -0.32f * f.HeightScale;
        clip.SetCurve("Magazines", AnimatedProperty.LocalPositionY,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 0f), new Keyframe(0.45f, drop), new Keyframe(0.95f, drop), new Keyframe(1.30f, 0f), new Keyframe(1.50f, 0f)));
        clip.AddEvent(0.15f, "PlayMagOut");
        clip.AddEvent(1.00f, "SetActiveMagazineBullet");
        clip.AddEvent(1.30f, "PlayMagIn");
        return clip;
    }
}
