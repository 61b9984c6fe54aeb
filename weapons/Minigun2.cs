using System.Numerics;
using GunSim.Menus;
using GunSim.Startup;
// The reload sequence is called Wait, which hides the engine's Wait inside this class.
using Delay = GunSim.Platform.Kernel.Wait;

namespace GunSim.Weapons;

/// <summary>
/// Controller of the rotary machine gun's scene: while "Fire1" is held the barrel cluster spins up under a rising
/// servo whine, shots come only at full spin, and on release the barrels coast down. Reload, slow motion (always
/// 0.4), infinite ammunition and the shake check follow the long guns.
/// </summary>
public sealed class Minigun2 : Component
{
    /// <summary>Spin target while firing is wanted.</summary>
    public const float FullSpin = 600f;

    /// <summary>Spin at and above which the gun fires.</summary>
    public const float FiringSpin = 500f;

    /// <summary>Spin below which the servo is silent.</summary>
    public const float ServoSpin = 0.35f;

    /// <summary>Game-clock scale in slow motion for this gun, whatever its scene holds.</summary>
    public const float SlowMotionScale = 0.4f;

    public AudioSource? fireAudioSource;
    public AudioSource? servoAudioSource;
    public AudioClip? emptySound;
    public AudioClip? fireSound;
    public AudioClip? servosound;
    public AudioClip? reloadSound;
    public AudioClip? clickSound;
    public AudioClip? speedUp;
    public AudioClip? speedDown;
    public GameObject? barrels;
    public Vector3 barrelrotatedirection;
    private float barrelsrotatespeed;
    private float wantedspeed;
    private float wantedpitch;
    private float pitchspeed;
    public AnimationClip? fireAnim;
    [ValueRange(0, 100, AboveMin = true)]
    public float fireAnimSpeed = 1.1f;
    public AnimationClip? reloadAnim;
    [ValueRange(0, 100000)]
    public int currentammo = 20;
    [ValueRange(1, 100000)]
    public int clipSize = 20;
    public GameObject? muzzle;
    private bool canfire;
    private Animation? myanimation;
    public bool infiniteAmmo;
    [ValueRange(0, 1000)]
    public float ShakeDetectionThreshold;
    [ValueRange(0, 60)]
    public float MinShakeInterval;
    private float sqrShakeDetectionThreshold;
    private float timeSinceLastShake;
    public bool slowMoActive;
    // Scene data may carry a value here; the gun always runs its slow motion at 0.4 (set at creation).
    [ValueRange(0, 1, AboveMin = true)]
    public float slowMoSpeed = SlowMotionScale;
    public TextLabel? ammoCounttxt;
    public GameObject? shell;
    public Transform? shellPos;
    [ValueRange(0, 60)]
    public float shellejectdelay;
    public GameObject? ImpactEffect;
    public Transform? newMuzzleTransform;
    public Toggle? infiniteAmmoBtn_v2;
    public Toggle? slowMoBtn_v2;
    public string? previousScene;

    // Kept with the scene data; nothing reads them.
    [ValueRange(0, 100)]
    public float speed = 1f;
    public AudioSource? myAudioSource;
    public List<AudioClip> shellDropSounds = new();
    [ValueRange(0, 100000)]
    public int ammoToReload = 20;
    public GameObject? muzzlesmoke;
    public GameObject? clipShell;
    [ValueRange(0, 60, AboveMin = true)]
    public float shotinterval = 0.2f;
    public bool ejectsShells;
    public SegmentDisplay? segmentDisplay;

    private int _flashSerial;

    /// <summary>Current spin speed of the barrels (degrees per second per unit of <c>barrelrotatedirection</c>).</summary>
    public float SpinSpeed => wantedspeed;

    /// <summary>Whether the spin had reached firing speed on the last frame it was above the servo threshold.</summary>
    public bool CanFire => canfire;

    protected override void OnCreate()
    {
        infiniteAmmo = false;
        slowMoSpeed = SlowMotionScale;
        myanimation = GetComponent<Animation>();
        Application.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        currentammo = clipSize;
        myanimation?.Stop();
        sqrShakeDetectionThreshold = ShakeDetectionThreshold * ShakeDetectionThreshold;
    }

    protected override void OnEnable() => WeaponScreen.ShowBannerAndStayAwake();

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.Escape)) LoadMainMenu();

        // A selected control skips the spin but not the shake check; a reload freezes the barrels and skips both.
        var events = EventSystem.Current;
        if (events is null || events.CurrentSelectedGameObject is null)
        {
            if (IsReloadClipPlaying()) return;
            SpinBarrels(Time.DeltaTime);
        }

        if (ShakeCheck.IsShake(sqrShakeDetectionThreshold, timeSinceLastShake, MinShakeInterval))
        {
            DoReload();
            timeSinceLastShake = Time.UnscaledTime;
        }
    }

    private void SpinBarrels(float dt)
    {
        // The targets are last frame's: the barrels answer the trigger one frame late.
        float t = Math.Clamp(2f * dt, 0f, 1f);
        wantedspeed += (barrelsrotatespeed - wantedspeed) * t;
        wantedpitch += (pitchspeed - wantedpitch) * t;
        if (servoAudioSource is not null) servoAudioSource.Pitch = wantedpitch;
        barrels?.Transform.Rotate(barrelrotatedirection * (dt * wantedspeed));

        bool wanted = Input.GetButton("Fire1");
        barrelsrotatespeed = wanted ? FullSpin : 0f;
        pitchspeed = wanted ? 1f : 0.3f;

        if (wantedspeed >= ServoSpin)
        {
            if (servoAudioSource is not null && !servoAudioSource.IsPlaying)
            {
                servoAudioSource.Clip = servosound;
                servoAudioSource.Loop = true;
                servoAudioSource.Play();
            }
            if (wantedspeed >= FiringSpin)
            {
                canfire = true;
                if (infiniteAmmo || currentammo > 0) Fire();
            }
            else canfire = false;
        }
        else
        {
            servoAudioSource?.Stop();
            if (canfire && (infiniteAmmo || currentammo > 0)) Fire();
        }
    }

    protected override void OnLateUpdate()
    {
        if (infiniteAmmo) return;
        AmmoCounter.Show(currentammo, false, null, ammoCounttxt);
    }

    private bool IsReloadClipPlaying() =>
        reloadAnim is not null && myanimation is not null && myanimation.IsPlaying(reloadAnim.name);

    private float ReloadClipLength => reloadAnim?.length ?? 0f;

    private void Fire()
    {
        // The fire clip is the rate limit: one shot per clip.
        if (myanimation is not null && myanimation.IsAnyPlaying) return;
        StartCoroutine(flashthemuzzle());
        if (fireAudioSource is not null)
        {
            fireAudioSource.Clip = fireSound;
            fireAudioSource.Pitch = 0.9f + Rand.Value * (slowMoActive ? 0.01f : 0.1f);
            // Restarted, not layered: each shot cuts off the one before, as a rotary gun's roar does.
            fireAudioSource.Play();
        }
        Haptics.Pulse(HapticKind.MediumImpact);
        if (myanimation is not null && fireAnim is not null)
        {
            var state = myanimation[fireAnim.name];
            if (state is not null) state.Speed = fireAnimSpeed;
            myanimation.Play(fireAnim.name);
        }
        currentammo--;
        StartCoroutine(ejectshell(shellejectdelay));
        if (currentammo <= 0 && !infiniteAmmo) Invoke("DoReload", 0.3f);
    }

    /// <summary>Starts a reload (the next frame plays it); a reload already playing is left to finish.</summary>
    public void DoReload()
    {
        StartCoroutine("Wait", 0f);
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = false;
    }

    private async Seq Wait(float w)
    {
        await Delay.Seconds(w);
        if (IsReloadClipPlaying()) return;
        servoAudioSource?.Stop();
        float length = ReloadClipLength;
        if (slowMoActive)
        {
            // The reload always plays at normal speed; slow motion comes back when it ends.
            SlowMotionClock.SetScaleOnly(1f);
            StartCoroutine("DeactivateSlowMo", length);
        }
        ReloadStart.PlaySoundAndClip(fireAudioSource, reloadSound, myanimation, reloadAnim);
        StartCoroutine("ReplenishAmmo", length);
    }

    private async Seq ReplenishAmmo(float w)
    {
        await Delay.Realtime(w);
        currentammo = clipSize;
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = true;
    }

    private async Seq DeactivateSlowMo(float w)
    {
        await Delay.Realtime(w);
        SlowMotionClock.SetScaleAndStep(slowMoSpeed);
    }

    // ---- slow motion and infinite ammunition ----

    /// <summary>Switches slow motion (scale 0.4); refused with the empty sound while the reload clip plays.</summary>
    public void SlowMoToggle()
    {
        servoAudioSource?.Stop();
        if (IsReloadClipPlaying())
        {
            fireAudioSource?.PlayOneShot(emptySound, 1f);
            // A refused press must not leave the control showing a state the clock is not in.
            WeaponToggles.Show(slowMoBtn_v2, slowMoActive);
            return;
        }
        if (slowMoActive)
        {
            SlowMotionClock.SetScaleAndStep(1f);
            fireAudioSource?.Stop();
            if (fireAudioSource is not null) fireAudioSource.Pitch = 1f;
            fireAudioSource?.PlayOneShot(speedUp, 1f);
            WeaponToggles.Show(slowMoBtn_v2, false);
            slowMoActive = false;
        }
        else
        {
            fireAudioSource?.Stop();
            fireAudioSource?.PlayOneShot(speedDown, 1f);
            WeaponToggles.Show(slowMoBtn_v2, true);
            slowMoActive = true;
            SlowMotionClock.SetScaleAndStep(slowMoSpeed);
        }
    }

    /// <summary>Switches infinite ammunition; switching it off refills the magazine.</summary>
    public void ToggleInfiniteAmmo()
    {
        fireAudioSource?.PlayOneShot(clickSound, 0.7f);
        servoAudioSource?.Stop();
        AmmoCounter.ToggleInfinite(ref infiniteAmmo, ref currentammo, clipSize, infiniteAmmoBtn_v2, false, null, ammoCounttxt);
    }

    // ---- muzzle flash and shells ----

    private async Seq flashthemuzzle()
    {
        // Shots overlap their flashes at this cadence: only the latest shot's flash may put the light out, or an
        // older one would darken the newer flash in the very frame it appears.
        int serial = ++_flashSerial;
        if (muzzle is not null)
        {
            muzzle.Transform.LocalEulerAngles = new Vector3(0f, 0f, Rand.Range(0f, 360f));
            muzzle.SetActive(true);
        }
        if (ImpactEffect is not null && newMuzzleTransform is not null && PoolManager.Pools.TryGet(ShellEjection.PoolName, out var pool))
        {
            var effect = pool.Spawn(ImpactEffect, newMuzzleTransform.Position, newMuzzleTransform.Rotation);
            StartCoroutine(ShellEjection.ReturnToPool(effect, 1.5f));
        }
        await Delay.Seconds(0.05f);
        if (serial == _flashSerial) muzzle?.SetActive(false);
    }

    private async Seq ejectshell(float w)
    {
        await Delay.Seconds(w);
        if (shell is null || shellPos is null || !PoolManager.Pools.TryGet(ShellEjection.PoolName, out var pool)) return;
        var instance = pool.Spawn(shell, shellPos.Position, shellPos.Rotation);
        var body = instance.GameObject.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = Vector3.Zero;
        await Delay.NextFrame;
        ShellEjection.PushUpward(slowMoActive, slowMoSpeed, out var force, out var torque);
        ShellEjection.Launch(instance, body, force, torque, Transform.LocalRotation);
        StartCoroutine(ShellEjection.ReturnToPool(instance, 0.25f));
    }

    // ---- way out ----

    /// <summary>The back action: a chance for an interstitial, the servo silenced, normal time, then <c>previousScene</c>.</summary>
    public void LoadMainMenu()
    {
        WeaponExits.OfferInterstitial(respectAdsDisabled: true);
        servoAudioSource?.Stop();
        WeaponExits.RestoreNormalTime();
        fireAudioSource?.PlayOneShot(clickSound, 0.7f);
        if (!string.IsNullOrEmpty(previousScene)) Scenes.LoadScene(previousScene);
    }
}
