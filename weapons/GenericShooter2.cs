using System.Numerics;
using GunSim.Startup;
// The reload sequence is called Wait, which hides the engine's Wait inside this class.
using Delay = GunSim.Platform.Kernel.Wait;

namespace GunSim.Weapons;

/// <summary>
/// Controller of a cartridge long gun's scene: fires while "Fire1" is held, counts rounds, reloads when empty or
/// shaken, throws pooled shells, and carries the slow-motion and infinite-ammunition toggles and the scene's exits.
/// </summary>
public sealed class GenericShooter2 : Component
{
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip? emptySound;
    public AudioClip? fireSound;
    public AudioClip? clickSound;
    public AudioClip? reloadSound;
    public AudioClip? speedUp;
    public AudioClip? speedDown;
    public bool playShellDropSound;
    public List<AudioClip> shellsounds = new();
    public AnimationClip? fireAnim;
    [ValueRange(0, 100, AboveMin = true)]
    public float fireAnimSpeed = 1.1f;
    public AnimationClip? reloadAnim;
    [ValueRange(0, 100000)]
    public int currentammo = 20;
    [ValueRange(1, 100000)]
    public int clipSize = 20;
    public GameObject? muzzle;
    private bool isreloading;
    private Animation? myanimation;
    public bool infiniteAmmo;
    [ValueRange(0, 1000)]
    public float ShakeDetectionThreshold;
    [ValueRange(0, 60)]
    public float MinShakeInterval;
    private float sqrShakeDetectionThreshold;
    private float timeSinceLastShake;
    // Editor hint: "For Navigation 1 pistols, 2 Light, 3 Heavy".
    public int categoryNo;
    public bool slowMoActive;
    [ValueRange(0, 1, AboveMin = true)]
    public float slowMoSpeed = 0.25f;
    public TextLabel? ammoCounttxt;
    public GameObject? shell;
    public Transform? shellPos;
    [ValueRange(0, 60)]
    public float shellejectdelay;
    public bool ejectsShells;
    public bool reverseShellDrop;
    public GameObject? ImpactEffect;
    public Transform? newMuzzleTransform;
    public SegmentDisplay? segmentDisplay;
    public bool usingSegmentedDisplay;
    public bool playARandomSoundOnReload;
    public List<AudioClip> randomSounds = new();
    public Toggle? infiniteAmmoBtn_v2;
    public Toggle? slowMoBtn_v2;
    [ValueRange(0, 60)]
    public float doReloadTime = 0.3f;
    public bool useReverseMuzzleLocation;
    public float YCordToAdjust = 180f;

    // Kept with the scene data; nothing reads them.
    public AnimationClip? readyAnim;
    public GameObject? muzzlesmoke;
    public GameObject? clipShell;

    protected override void OnCreate()
    {
        infiniteAmmo = false;
        myanimation = GetComponent<Animation>();
    }

    protected override void OnStart()
    {
        currentammo = clipSize;
        myanimation?.Stop();
        sqrShakeDetectionThreshold = ShakeDetectionThreshold * ShakeDetectionThreshold;
    }

    protected override void OnEnable()
    {
        var ads = AdController2.instance;
        if (ads is not null && ads.IsAlive && !ads.areAdsDisabled) ads.bannerView?.Show();
        Screen.SleepTimeout = ScreenState.NeverSleep;
    }

    protected override void OnUpdate()
    {
        // The order decides whether a shot happens: back action, touch over UI, selection, reload clip, rounds.
        if (Input.GetKeyUp(Key.Escape)) GoToPreviousScreen();

        var events = EventSystem.Current;
        if (WeaponScreen.TouchOnHud(events)) return;

        if ((events is null || events.CurrentSelectedGameObject is null) && Input.GetButton("Fire1"))
        {
            // The reload clip blocks firing; an empty magazine with a reload already on its way does nothing.
            if (!IsReloadClipPlaying())
            {
                if (infiniteAmmo || currentammo > 0) Fire();
                else if (!isreloading) WeaponIsEmpty();
            }
        }

        // A shake reloads whatever the magazine holds.
        if (ShakeCheck.IsShake(sqrShakeDetectionThreshold, timeSinceLastShake, MinShakeInterval))
        {
            DoReload();
            timeSinceLastShake = Time.UnscaledTime;
        }
    }

    protected override void OnLateUpdate()
    {
        if (infiniteAmmo) return;
        AmmoCounter.Show(currentammo, usingSegmentedDisplay, segmentDisplay, ammoCounttxt);
    }

    private bool IsReloadClipPlaying() =>
        reloadAnim is not null && myanimation is not null && myanimation.IsPlaying(reloadAnim.name);

    private float ReloadClipLength => reloadAnim?.length ?? 0f;

    private void Fire()
    {
        // The fire clip is the rate limit: the next shot waits for it to end.
        if (myanimation is not null && myanimation.IsAnyPlaying) return;
        StartCoroutine(flashthemuzzle());
        if (fireAudioSource is not null)
        {
            fireAudioSource.Clip = fireSound;
            fireAudioSource.Pitch = SlowMotionClock.ShotPitchBase(slowMoActive, slowMoSpeed) + Rand.Range(0.01f, 0.19f);
            fireAudioSource.PlayOneShot(fireSound, 1f);
        }
        if (playShellDropSound) StartCoroutine("PlayShellDropSound");
        Haptics.Pulse(HapticKind.MediumImpact);
        if (myanimation is not null && fireAnim is not null)
        {
            var state = myanimation[fireAnim.name];
            if (state is not null) state.Speed = fireAnimSpeed;
            myanimation.Play(fireAnim.name);
        }
        currentammo--;
        if (ejectsShells) StartCoroutine(ejectshell(shellejectdelay));
        if (currentammo <= 0 && !infiniteAmmo) WeaponIsEmpty();
    }

    private void WeaponIsEmpty()
    {
        isreloading = true;
        Invoke("DoReload", doReloadTime);
    }

    /// <summary>Starts a reload (the next frame plays it); a reload already playing is left to finish.</summary>
    public void DoReload()
    {
        StartCoroutine("Wait", 0f);
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = false;
        isreloading = true;
    }

    private async Seq Wait(float w)
    {
        await Delay.Seconds(w);
        if (IsReloadClipPlaying())
        {
            // A reload asked for while one still plays (a shake after a long frame left the clip behind real
            // time) is that reload: it must still end by bringing the control back.
            StartCoroutine(FinishPlayingReload());
            return;
        }
        float length = ReloadClipLength;
        if (slowMoActive)
        {
            // The reload always plays at normal speed; slow motion comes back when it ends.
            SlowMotionClock.SetScaleOnly(1f);
            StartCoroutine("DeactivateSlowMo", length);
        }
        if (playARandomSoundOnReload && randomSounds.Count > 0)
            myAudioSource?.PlayOneShot(randomSounds[FreshlySeededPick(randomSounds.Count)], 0.7f);
        ReloadStart.PlaySoundAndClip(fireAudioSource, reloadSound, myanimation, reloadAnim);
        StartCoroutine("ReplenishAmmo", length);
    }

    // A uniform index from a generator seeded afresh for this one pick; the seed comes from the engine's random
    // stream, so a seeded run repeats. One generator, reseeded, so a reload allocates nothing.
    [ThreadStatic] private static RandomService? t_pick;

    private static int FreshlySeededPick(int count)
    {
        var pick = t_pick ??= new RandomService(0);
        pick.Reseed(Rand.Range(int.MinValue, int.MaxValue));
        return pick.Range(0, count);
    }

    private async Seq ReplenishAmmo(float w)
    {
        await Delay.Realtime(w);
        currentammo = clipSize;
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = true;
        isreloading = false;
    }

    private async Seq FinishPlayingReload()
    {
        while (IsReloadClipPlaying()) await Delay.NextFrame;
        currentammo = clipSize;
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = true;
        isreloading = false;
    }

    // ---- slow motion and infinite ammunition ----

    /// <summary>Switches slow motion; refused with the empty sound while the reload clip plays.</summary>
    public void SlowMoToggle()
    {
        if (IsReloadClipPlaying())
        {
            fireAudioSource?.PlayOneShot(emptySound, 1f);
            // A refused press must not leave the control showing a state the clock is not in.
            WeaponToggles.Show(slowMoBtn_v2, slowMoActive);
            return;
        }
        SlowMotionClock.Switch(ref slowMoActive, slowMoSpeed, fireAudioSource, speedUp, speedDown, slowMoBtn_v2);
    }

    private async Seq DeactivateSlowMo(float w)
    {
        await Delay.Realtime(w);
        SlowMotionClock.SetScaleAndStep(slowMoSpeed);
    }

    /// <summary>Switches infinite ammunition; switching it off refills the magazine.</summary>
    public void ToggleInfiniteAmmo()
    {
        fireAudioSource?.PlayOneShot(clickSound, 0.7f);
        AmmoCounter.ToggleInfinite(ref infiniteAmmo, ref currentammo, clipSize, infiniteAmmoBtn_v2, usingSegmentedDisplay, segmentDisplay, ammoCounttxt);
    }

    // ---- muzzle flash and shells ----

    private async Seq flashthemuzzle()
    {
        if (muzzle is not null)
        {
            muzzle.Transform.LocalEulerAngles = new Vector3(0f, useReverseMuzzleLocation ? YCordToAdjust : 0f, Rand.Range(0f, 360f));
            muzzle.SetActive(true);
        }
        if (ImpactEffect is not null && newMuzzleTransform is not null && PoolManager.Pools.TryGet(ShellEjection.PoolName, out var pool))
        {
            var effect = pool.Spawn(ImpactEffect, newMuzzleTransform.Position, newMuzzleTransform.Rotation);
            StartCoroutine(ShellEjection.ReturnToPool(effect, 1.5f));
        }
        await Delay.Seconds(0.05f);
        muzzle?.SetActive(false);
    }

    private async Seq ejectshell(float w)
    {
        await Delay.Seconds(w);
        if (shell is null || shellPos is null || !PoolManager.Pools.TryGet(ShellEjection.PoolName, out var pool)) return;
        var instance = pool.Spawn(shell, shellPos.Position, shellPos.Rotation);
        var body = instance.GameObject.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = Vector3.Zero;
        ShellEjection.Push(slowMoActive, reverseShellDrop, slowMoSpeed, out var force, out var torque);
        ShellEjection.Launch(instance, body, force, torque, Transform.LocalRotation);
        StartCoroutine(ShellEjection.ReturnToPool(instance, 0.65f));
    }

    private async Seq PlayShellDropSound()
    {
        await Delay.Seconds(0.3f);
        ShellEjection.PlayDropSound(myAudioSource, shellsounds);
    }

    // ---- ways out ----

    /// <summary>The back action: normal time, a chance for an interstitial, then the screen of <c>categoryNo</c>.</summary>
    public void GoToPreviousScreen() => WeaponExits.GoToPreviousScreen(categoryNo, fireAudioSource, clickSound);

    /// <summary>Leaves for the pistols' category screen.</summary>
    public void LoadCatPistols() => LeaveForCategory(WeaponExits.CategoryPistols, respectAdsDisabled: false);

    /// <summary>Leaves for the light weapons' category screen.</summary>
    public void LoadCatLight() => LeaveForCategory(WeaponExits.CategoryLight, respectAdsDisabled: false);

    /// <summary>Leaves for the heavy weapons' category screen.</summary>
    public void LoadCatHeavy() => LeaveForCategory(WeaponExits.CategoryHeavy, respectAdsDisabled: true);

    private void LeaveForCategory(string scene, bool respectAdsDisabled) =>
        WeaponExits.LeaveForCategory(scene, respectAdsDisabled, fireAudioSource, clickSound);
}
