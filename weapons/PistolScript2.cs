using System.Numerics;
using GunSim.Startup;
// The reload sequence is called Wait, which hides the engine's Wait inside this class.
using Delay = GunSim.Platform.Kernel.Wait;

namespace GunSim.Weapons;

/// <summary>
/// Controller of a pistol's scene: one shot per press, a dry click that locks the slide back and schedules the
/// reload, pooled shells, a short flash with a fresh muzzle-effect copy and a smoke puff per shot, optional distant
/// explosions, the slow-motion and infinite-ammunition toggles and the scene's exits. A shake detector in the
/// scene calls <see cref="DoReload"/>.
/// </summary>
public sealed class PistolScript2 : Component
{
    public AnimationClip? fireAnim;
    public AnimationClip? reloadAnim;
    [ValueRange(0, 100, AboveMin = true)]
    public float fireAnimSpeed = 1.1f;
    private Animation? myanimation;
    public GameObject? muzzle1;
    public GameObject? muzzle2;
    public GameObject? muzzle3;
    public GameObject? muzzle4;
    public GameObject? muzzle5;
    public GameObject? muzzle6;
    public GameObject? muzzle7;
    public GameObject? muzzle8;
    public GameObject? muzzle9;
    public GameObject? muzzle10;
    public GameObject? muzzle11;
    public GameObject? muzzle12;
    public GameObject? muzzle13;
    public GameObject? muzzle14;
    public GameObject? muzzle15;
    public GameObject? muzzlesmoke;
    public AudioSource? fireAudioSource;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public AudioClip? emptySound;
    public AudioClip? clickSound;
    public AudioClip? speedUp;
    public AudioClip? speedDown;
    private readonly float waitDelay = 0.7f;
    [ValueRange(0, 100000)]
    public int currentammo = 20;
    [ValueRange(1, 100000)]
    public int clipSize = 20;
    public Toggle? infiniteAmmoBtn_v2;
    public bool infiniteAmmo;
    public bool slideLock;
    public Transform? slider;
    // Editor hint: "For Navigation 1 pistols, 2 Light, 3 Heavy".
    public int categoryNo;
    public Toggle? slowMoBtn_v2;
    public bool slowMoActive;
    [ValueRange(0, 1, AboveMin = true)]
    public float slowMoSpeed = 0.25f;
    public TextLabel? ammoCounttxt;
    public GameObject? shell;
    public Transform? shellPos;
    [ValueRange(0, 60)]
    public float shellejectdelay;
    public bool ejectsShells;
    public GameObject? muzzleFlash;
    public GameObject? ImpactEffect;
    public Transform? newMuzzleTransform;
    public SegmentDisplay? segmentDisplay;
    public bool usingSegmented;
    public bool playShellDropSound;
    public List<AudioClip> shellsounds = new();
    public bool emitSmoke;
    [ValueRange(0, 1000)]
    public int smokeAmount = 3;
    private ParticleSystem? mySmoke;
    public bool playExplosionSounds;
    public List<AudioClip>? ExplosionSounds = new();
    public bool canFireWhilePlayingFireAnim = true;
    public bool playBackgroundSound;
    public AudioSource? backgroundAS;

    // Kept with the scene data; nothing reads it.
    public GameObject? clipShell;

    /// <summary>Game time a shell flies before it goes back to the pool.</summary>
    public const float ShellLife = 0.25f;

    /// <summary>Game time the flash stays on per shot.</summary>
    public const float FlashTime = 0.03f;

    /// <summary>Game time each muzzle-effect copy lives.</summary>
    public const float ImpactEffectLife = 1.5f;

    protected override void OnCreate()
    {
        if (playBackgroundSound && backgroundAS is not null)
        {
            backgroundAS.Loop = true;
            backgroundAS.Play();
        }
        infiniteAmmo = false;
        myanimation = GetComponent<Animation>();
        mySmoke = muzzlesmoke?.GetComponent<ParticleSystem>();
        Application.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        currentammo = clipSize;
        myanimation?.Stop();
        slideLock = false;
    }

    protected override void OnEnable()
    {
        var ads = AdController2.instance;
        if (ads is not null && ads.IsAlive && !ads.areAdsDisabled) ads.bannerView?.Show();
        Screen.SleepTimeout = ScreenState.NeverSleep;
    }

    protected override void OnUpdate()
    {
        // The back action does not end the step: a press in the same frame still fires.
        if (Input.GetKeyUp(Key.Escape)) GoToPreviousScreen();

        var events = EventSystem.Current;
        if (WeaponScreen.TouchOnHud(events)) return;
        // One shot per press: holding fires nothing after the frame the press began.
        bool press = Input.GetPrimaryPressDown();
        // A selected control blocks firing; Space or the trigger end a selection the pointer made (the UI does that).
        if (events is not null && events.CurrentSelectedGameObject is not null) return;
        if (!press) return;
        if (IsReloadClipPlaying()) return;
        if (!canFireWhilePlayingFireAnim && myanimation is not null && myanimation.IsAnyPlaying) return;

        if (infiniteAmmo || currentammo > 0)
        {
            Fire();
            currentammo--;
        }
        else WeaponIsEmpty();
    }

    protected override void OnLateUpdate()
    {
        // Below zero only happens with infinite ammunition; the magazine shows full again at once.
        if (currentammo < 0) currentammo = clipSize;
        if (infiniteAmmo) return;
        AmmoCounter.Show(currentammo, usingSegmented, segmentDisplay, ammoCounttxt);
    }

    private bool IsReloadClipPlaying() =>
        reloadAnim is not null && myanimation is not null && myanimation.IsPlaying(reloadAnim.name);

    private float ReloadClipLength => reloadAnim?.length ?? 0f;

    private void Fire()
    {
        // A new press cuts the last shot's fire clip short.
        myanimation?.Stop();
        if (fireAudioSource is not null)
        {
            // Slow motion drops a pistol lower than a long gun: 0.61 to 0.79 at a quarter speed.
            float pitchBase = slowMoActive ? (1f - slowMoSpeed) * 0.8f : 0.9f;
            fireAudioSource.Pitch = pitchBase + Rand.Range(0.01f, 0.19f);
            fireAudioSource.PlayOneShot(fireSound, 1f);
        }
        if (playExplosionSounds) StartCoroutine(PlayExplosionSound());
        if (playShellDropSound) StartCoroutine("PlayShellDropSound");
        Haptics.Pulse(HapticKind.MediumImpact);
        if (ejectsShells) StartCoroutine(ejectshell(shellejectdelay));
        StartCoroutine("AnimateGun");
    }

    private void WeaponIsEmpty()
    {
        fireAudioSource?.PlayOneShot(emptySound, 0.7f);
        if (!slideLock)
        {
            // The slide stays back until the reload; the reload clip brings it forward again.
            slideLock = true;
            slider?.Translate(new Vector3(0f, 0f, -0.04f), Space.Self);
        }
        if (!IsReloadClipPlaying()) Invoke("DoReload", 0.3f);
    }

    /// <summary>Starts a reload (the next frame plays it); a reload already playing is left to finish.</summary>
    public void DoReload()
    {
        if (IsReloadClipPlaying()) return;
        StartCoroutine("Wait", 0f);
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = false;
    }

    private async Seq Wait(float w)
    {
        await Delay.Seconds(w);
        if (IsReloadClipPlaying()) return;
        slideLock = false;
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

    // ---- slow motion and infinite ammunition ----

    /// <summary>Switches slow motion; refused with the empty sound while the reload clip plays.</summary>
    public void SlowMoToggle()
    {
        if (IsReloadClipPlaying())
        {
            fireAudioSource?.PlayOneShot(emptySound, 1f);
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
        AmmoCounter.ToggleInfinite(ref infiniteAmmo, ref currentammo, clipSize, infiniteAmmoBtn_v2, usingSegmented, segmentDisplay, ammoCounttxt);
    }

    // ---- the shot's flash, effect and smoke ----

    private async Seq AnimateGun()
    {
        // Each step stands alone: a missing flash, effect or clip skips only its own part.
        muzzleFlash?.SetActive(true);
        if (ImpactEffect is not null && newMuzzleTransform is not null)
        {
            var copy = Instantiate(ImpactEffect, newMuzzleTransform.Position, newMuzzleTransform.Rotation);
            Destroy(copy, ImpactEffectLife);
        }
        if (myanimation is not null && fireAnim is not null)
        {
            var state = myanimation[fireAnim.name];
            if (state is not null) state.Speed = fireAnimSpeed;
            myanimation.Play(fireAnim.name);
        }
        await Delay.Seconds(FlashTime);
        if (emitSmoke) mySmoke?.Emit(smokeAmount);
        muzzleFlash?.SetActive(false);
    }

    // The flash-frame family: scene animation may start these by name; the controller itself never does.
    private Seq Flash1() => FlashFrame(muzzle1);
    private Seq Flash2() => FlashFrame(muzzle2);
    private Seq Flash3() => FlashFrame(muzzle3);
    private Seq Flash4() => FlashFrame(muzzle4);
    private Seq Flash5() => FlashFrame(muzzle5);
    private Seq Flash6() => FlashFrame(muzzle6);
    private Seq Flash7() => FlashFrame(muzzle7);
    private Seq Flash8() => FlashFrame(muzzle8);
    private Seq Flash9() => FlashFrame(muzzle9);
    private Seq Flash10() => FlashFrame(muzzle10);
    private Seq Flash11() => FlashFrame(muzzle11);
    private Seq Flash12() => FlashFrame(muzzle12);
    private Seq Flash13() => FlashFrame(muzzle13);
    private Seq Flash14() => FlashFrame(muzzle14);
    private Seq Flash15() => FlashFrame(muzzle15);

    private async Seq FlashFrame(GameObject? frame)
    {
        muzzlesmoke?.GetComponent<ParticleSystem>()?.Emit(2);
        await Delay.Seconds(waitDelay);
        frame?.SetActive(false);
    }

    // ---- shells and after-sounds ----

    private async Seq ejectshell(float w)
    {
        await Delay.Seconds(w);
        if (shell is null || shellPos is null || !PoolManager.Pools.TryGet(ShellEjection.PoolName, out var pool)) return;
        var instance = pool.Spawn(shell, shellPos.Position, shellPos.Rotation);
        var body = instance.GameObject.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = Vector3.Zero;
        // A pistol never throws downward.
        ShellEjection.Push(ShellEjection.PistolForce, slowMoActive, false, slowMoSpeed, out var force, out var torque);
        ShellEjection.Launch(instance, body, force, torque, Transform.LocalRotation);
        StartCoroutine(ShellEjection.ReturnToPool(instance, ShellLife));
    }

    private async Seq PlayShellDropSound()
    {
        await Delay.Seconds(0.3f);
        ShellEjection.PlayDropSound(fireAudioSource, shellsounds);
    }

    private async Seq PlayExplosionSound()
    {
        // Fewer than four clips (or none at all) keep the distance silent.
        if (ExplosionSounds is null || ExplosionSounds.Count < 4) return;
        int index = Rand.Range(0, ExplosionSounds.Count);
        await Delay.Seconds(1.25f + Rand.Range(0f, 0.75f));
        fireAudioSource?.PlayOneShot(ExplosionSounds[index], Rand.Range(0.65f, 0.8f));
    }

    // ---- ways out ----

    /// <summary>The back action: normal time, a chance for an interstitial, then the screen of <c>categoryNo</c>.</summary>
    public void GoToPreviousScreen() => WeaponExits.GoToPreviousScreen(categoryNo, fireAudioSource, clickSound);

    /// <summary>Leaves for the pistols' category screen.</summary>
    public void LoadMainMenu() => LeaveForCategory(WeaponExits.CategoryPistols, respectAdsDisabled: false);

    /// <summary>Leaves for the light weapons' category screen.</summary>
    public void LoadCatLight() => LeaveForCategory(WeaponExits.CategoryLight, respectAdsDisabled: false);

    /// <summary>Leaves for the heavy weapons' category screen.</summary>
    public void LoadCatHeavy() => LeaveForCategory(WeaponExits.CategoryHeavy, respectAdsDisabled: true);

    private void LeaveForCategory(string scene, bool respectAdsDisabled) =>
        WeaponExits.LeaveForCategory(scene, respectAdsDisabled, fireAudioSource, clickSound);
}
