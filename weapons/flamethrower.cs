using GunSim.Menus;
using GunSim.Startup;

namespace GunSim.Weapons;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>
/// Controller of the flame thrower's scene: while "Fire1" is held it burns fuel by game time, the flame particle
/// systems emit, the flame roars and the nozzle flash flickers; on release the pilot light is lit again. An empty
/// tank is refilled by a reload; slow motion and infinite fuel use the same toggles as the other weapons.
/// </summary>
public sealed class flamethrower : Component
#pragma warning restore CS8981
{
    /// <summary>Fuel burned per second of game time.</summary>
    public const float FuelPerSecond = 5f;

    /// <summary>Emission rate of every flame system below <c>flames</c> while burning.</summary>
    public const float BurningEmission = 50f;

    /// <summary>Fuel after a reload.</summary>
    public const int ReloadedFuel = 99;

    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip? emptySound;
    public AudioClip? fireSound;
    public GameObject? flames;
    public ParticleSystem? newFlames;
    public AudioClip? reloadSound;
    [ValueRange(0, 100000)]
    public float currentammo = 40f;
    private int clipSize = 40;
    public AnimationClip? fireAnim;
    [ValueRange(0, 100, AboveMin = true)]
    public float fireAnimSpeed = 1.1f;
    public AnimationClip? reloadAnim;
    public AnimationClip? readyAnim;
    public AudioClip? clickSound;
    public TextLabel? ammoCounttxt;
    // Editor hint: "For Navigation 1 pistols, 2 Light, 3 Heavy".
    public int categoryNo;
    public GameObject? ignitionFlame;
    public bool infiniteAmmo;
    public AudioClip? speedUp;
    public AudioClip? speedDown;
    public bool slowMoActive;
    [ValueRange(0, 1, AboveMin = true)]
    public float slowMoSpeed = 0.2f;
    private bool isreloading;
    private bool isShooting;
    private Animation? myanimation;
    public GameObject? muzzleFlash;
    public Toggle? infiniteAmmoBtn_v2;
    public Toggle? slowMoBtn_v2;
    public GameObject? bannerBG;

    // Kept with the scene data; nothing reads them.
    [ValueRange(0, 100)]
    public float speed = 2f;
    public AudioClip? readySound;
    [ValueRange(0, 100000)]
    public int ammoToReload = 200;
    [ValueRange(0, 100000)]
    public float ammo = 200f;
    public GameObject? muzzlesmoke;
    public SegmentDisplay? segmentDisplay;

    // Filled afresh every frame without allocating: the flame systems may be switched on and off by the scene.
    private readonly List<ParticleSystem> _flameSystems = new(8);
    // One flash loop at a time keeps the nozzle lit; a loop per burning frame would pile up without end.
    private Seq _flash;

    /// <summary>The full tank: the scene's starting fuel, rounded.</summary>
    public int ClipSize => clipSize;

    /// <summary>Whether a reload is under way.</summary>
    public bool IsReloading => isreloading;

    /// <summary>Whether the flame is burning.</summary>
    public bool IsShooting => isShooting;

    protected override void OnCreate()
    {
        clipSize = (int)MathF.Round(currentammo, MidpointRounding.ToEven);
        infiniteAmmo = false;
        myanimation = GetComponent<Animation>();
        Application.TargetFrameRate = 60;
    }

    protected override void OnStart() => myanimation?.Stop();

    protected override void OnEnable()
    {
        var ads = AdController2.instance;
        if (ads is not null && ads.IsAlive)
        {
            if (!ads.areAdsDisabled) ads.ShowBanner();
            if (ads.takingScreenshots) bannerBG?.SetActive(false);
        }
        Screen.SleepTimeout = ScreenState.NeverSleep;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.Escape)) GoToPreviousScreen();

        // A touch over the HUD or a selected control leaves the flame as it was this frame.
        var events = EventSystem.Current;
        if (WeaponScreen.TouchOnHud(events)) return;
        if (events is not null && events.CurrentSelectedGameObject is not null) return;

        // An empty tank asks for one reload; asking again every frame while it waits would stack the calls.
        if (!infiniteAmmo && currentammo <= 0f && !IsPlaying(reloadAnim) && !IsInvoking("reload"))
            Invoke("reload", 0.3f);

        if (Input.GetButton("Fire1") && !isreloading && !IsPlaying(readyAnim)) Burn();
        else Douse();
    }

    private void Burn()
    {
        if (IsPlaying(reloadAnim)) return;
        ignitionFlame?.SetActive(false);
        Haptics.Pulse(HapticKind.MediumImpact);
        if (!_flash.IsRunning) _flash = StartCoroutine(flashthemuzzle());
        // Burning does not look at the fuel: an empty tank burns on below zero until the reload starts.
        currentammo -= FuelPerSecond * Time.DeltaTime;
        SetFlameEmission(BurningEmission);
        newFlames?.Play();
        if (myAudioSource is not null && !myAudioSource.IsPlaying)
        {
            myAudioSource.Clip = fireSound;
            myAudioSource.Loop = true;
            myAudioSource.Play();
            isShooting = true;
        }
        SetFireClipSpeed(fireAnimSpeed);
        if (fireAnim is not null) myanimation?.Play(fireAnim.name);
    }

    private void Douse()
    {
        SetFlameEmission(0f);
        newFlames?.Stop();
        ignitionFlame?.SetActive(true);
        myAudioSource?.Stop();
        muzzleFlash?.SetActive(false);
        isShooting = false;
        SetFireClipSpeed(0f);
    }

    private void SetFlameEmission(float rate)
    {
        _flameSystems.Clear();
        flames?.GetComponentsInChildren(_flameSystems);
        for (int i = 0; i < _flameSystems.Count; i++)
            if (_flameSystems[i].IsActiveAndEnabled) _flameSystems[i].emissionRate = rate;
    }

    private void SetFireClipSpeed(float value)
    {
        if (fireAnim is null || myanimation is null) return;
        var state = myanimation[fireAnim.name];
        if (state is not null) state.Speed = value;
    }

    private bool IsPlaying(AnimationClip? clip) => clip is not null && myanimation is not null && myanimation.IsPlaying(clip.name);

    protected override void OnLateUpdate()
    {
        if (isreloading || infiniteAmmo) return;
        int n = (int)MathF.Round(currentammo, MidpointRounding.ToEven);
        int shown = n <= 0 ? 0 : n;
        // The counter has two digits: a fuller tank shows its count once and then holds at 99.
        if (n >= 100) currentammo = ReloadedFuel;
        if (ammoCounttxt is not null) ammoCounttxt.Text = NumberConverter.ConvertNumberToString(shown);
    }

    private async Seq flashthemuzzle()
    {
        while (isShooting)
        {
            muzzleFlash?.SetActive(true);
            await Wait.Seconds(0.1f);
        }
    }

    private void stopFiring()
    {
        isShooting = false;
        muzzleFlash?.SetActive(false);
        SetFlameEmission(0f);
        myAudioSource?.Stop();
        SetFireClipSpeed(0f);
    }

    /// <summary>Refills the tank over the reload clip (reached as the delayed call "reload"); once at a time.</summary>
    public void reload()
    {
        stopFiring();
        if (isreloading) return;
        if (fireAudioSource is not null)
        {
            fireAudioSource.Pitch = Time.TimeScale;
            fireAudioSource.PlayOneShot(reloadSound, 1f);
        }
        isreloading = true;
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = false;
        StartCoroutine(setreload(reloadAnim?.length ?? 0f));
        if (reloadAnim is not null) myanimation?.Play(reloadAnim.name);
    }

    private async Seq setreload(float w)
    {
        isreloading = true;
        await Wait.Seconds(w * 0.5f);
        currentammo = ReloadedFuel;
        await Wait.Seconds(w * 0.5f);
        isreloading = false;
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = true;
    }

    // ---- slow motion and infinite fuel ----

    /// <summary>Switches slow motion; refused with the empty sound while the reload clip plays.</summary>
    public void SlowMoToggle()
    {
        stopFiring();
        if (IsPlaying(reloadAnim))
        {
            fireAudioSource?.PlayOneShot(emptySound, 1f);
            // A refused press must not leave the control showing a state the clock is not in.
            WeaponToggles.Show(slowMoBtn_v2, slowMoActive);
            return;
        }
        if (!slowMoActive)
        {
            fireAudioSource?.Stop();
            fireAudioSource?.PlayOneShot(speedDown, 1f);
            WeaponToggles.Show(slowMoBtn_v2, true);
            slowMoActive = true;
            SlowMotionClock.SetScaleAndStep(slowMoSpeed);
        }
        else
        {
            SlowMotionClock.SetScaleOnly(1f);
            fireAudioSource?.Stop();
            if (fireAudioSource is not null) fireAudioSource.Pitch = 1f;
            Time.FixedDeltaTime = SlowMotionClock.NormalFixedStep;
            fireAudioSource?.PlayOneShot(speedUp, 1f);
            WeaponToggles.Show(slowMoBtn_v2, false);
            slowMoActive = false;
        }
    }

    /// <summary>Switches infinite fuel; switching it off refills the tank to its starting fuel.</summary>
    public void ToggleInfiniteAmmo()
    {
        stopFiring();
        fireAudioSource?.PlayOneShot(clickSound, 0.7f);
        if (!infiniteAmmo)
        {
            WeaponToggles.Show(infiniteAmmoBtn_v2, true);
            infiniteAmmo = true;
            if (ammoCounttxt is not null) ammoCounttxt.Text = NumberConverter.ConvertNumberToString(99);
        }
        else
        {
            currentammo = clipSize;
            WeaponToggles.Show(infiniteAmmoBtn_v2, false);
            infiniteAmmo = false;
            if (ammoCounttxt is not null)
                ammoCounttxt.Text = NumberConverter.ConvertNumberToString((int)MathF.Round(currentammo, MidpointRounding.ToEven));
        }
    }

    // ---- way out ----

    /// <summary>The back action: normal time, a chance for an interstitial, then the screen of <c>categoryNo</c>.</summary>
    public void GoToPreviousScreen() => WeaponExits.GoToPreviousScreen(categoryNo, fireAudioSource, clickSound);
}
