using System.Numerics;
using GunSim.Menus;
using GunSim.Startup;

namespace GunSim.Weapons;

/// <summary>
/// Controller of the rocket launcher's scene: one rocket per tap. A shot hides the loaded rocket, launches a copy
/// of the projectile, blows back smoke and flame, and a distant blast answers a moment later; the loaded rocket
/// comes back a fifth of the way into the reload, or 0.75 s after the shot with infinite ammunition.
/// </summary>
public sealed class RPG : Component
{
    /// <summary>Game time after a shot with infinite ammunition before the next rocket is loaded.</summary>
    public const float ReloadedAfter = 0.75f;

    public AudioSource? fireAudioSource;
    public AudioClip? emptySound;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public List<AudioClip> ExplosionSounds = new();
    public GameObject? rocket;
    public GameObject? projectile;
    public Transform? projectilePos;
    public GameObject? muzzle;
    public GameObject? muzzlesmoke;
    public AnimationClip? fireAnim;
    [ValueRange(0, 100, AboveMin = true)]
    public float fireAnimSpeed = 1.1f;
    public AnimationClip? reloadAnim;
    public AudioClip? clickSound;
    public TextLabel? ammoCounttxt;
    // Editor hint: "For Navigation 1 pistols, 2 Light, 3 Heavy".
    public int categoryNo;
    public bool infiniteAmmo;
    public AudioClip? speedUp;
    public AudioClip? speedDown;
    public bool slowMoActive;
    [ValueRange(0, 1, AboveMin = true)]
    public float slowMoSpeed = 0.2f;
    [ValueRange(0, 100000)]
    public int currentammo = 20;
    [ValueRange(1, 100000)]
    public int clipSize = 20;
    private bool canfire = true;
    private Animation? myanimation;
    public Toggle? infiniteAmmoBtn_v2;
    public Toggle? slowMoBtn_v2;

    // Kept with the scene data; nothing reads them.
    [ValueRange(0, 100)]
    public float speed = 1f;
    public AudioClip? readySound;
    [ValueRange(0, 100000)]
    public int ammoToReload = 1;
    [ValueRange(0, 1000)]
    public float recoil = 5f;
    public AnimationClip? readyAnim;
    [ValueRange(0, 100000)]
    public int ammo = 200;
    public GameObject? slider;
    public SegmentDisplay? segmentDisplay;

    /// <summary>Whether a shot may leave (false while the next rocket loads with infinite ammunition).</summary>
    public bool CanFire => canfire;

    protected override void OnCreate()
    {
        infiniteAmmo = false;
        myanimation = GetComponent<Animation>();
        Application.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        currentammo = clipSize;
        myanimation?.Stop();
        onstart();
    }

    private void onstart()
    {
        fireAudioSource?.Stop();
        myanimation?.Stop();
        rocket?.SetActive(true);
        canfire = true;
    }

    protected override void OnEnable() => WeaponScreen.ShowBannerAndStayAwake();

    protected override void OnUpdate()
    {
        // The back action does not end the step: a tap in the same frame still fires.
        if (Input.GetKeyUp(Key.Escape)) GoToPreviousScreen();

        var events = EventSystem.Current;
        if (WeaponScreen.TouchOnHud(events)) return;
        if (events is not null && events.CurrentSelectedGameObject is not null) return;
        if (!Input.GetPrimaryPressDown()) return;
        if (IsPlaying(reloadAnim)) return;
        if (infiniteAmmo || currentammo > 0) fire();
        else reload();
    }

    protected override void OnLateUpdate()
    {
        if (infiniteAmmo) return;
        if (ammoCounttxt is not null) ammoCounttxt.Text = NumberConverter.ConvertNumberToString(currentammo);
    }

    private bool IsPlaying(AnimationClip? clip) => clip is not null && myanimation is not null && myanimation.IsPlaying(clip.name);

    private bool AnyClipPlaying => myanimation is not null && myanimation.IsAnyPlaying;

    private float ReloadClipLength => reloadAnim?.length ?? 0f;

    private void fire()
    {
        // The fire clip of the last shot (or the reload) must be over, and a loading rocket in place.
        if (AnyClipPlaying || !canfire) return;
        rocket?.SetActive(false);
        if (projectile is not null && projectilePos is not null)
            Instantiate(projectile, projectilePos.Position, projectilePos.Rotation);
        muzzlesmoke?.GetComponent<ParticleSystem>()?.Emit(10);
        if (fireAudioSource is not null) fireAudioSource.Clip = fireSound;
        StartCoroutine(PlayExplosionSound());
        if (fireAudioSource is not null) fireAudioSource.Pitch = 0.9f + Rand.Value * (slowMoActive ? 0.01f : 0.1f);
        StartCoroutine(flashthemuzzle());
        Haptics.Pulse(HapticKind.HeavyImpact);
        fireAudioSource?.PlayOneShot(fireSound, 1f);
        if (myanimation is not null && fireAnim is not null)
        {
            var state = myanimation[fireAnim.name];
            if (state is not null) state.Speed = fireAnimSpeed;
            myanimation.Play(fireAnim.name);
        }
        currentammo--;
        // The fire clip has just started, so this asks for nothing: an empty launcher reloads on the next tap or shake.
        if (currentammo <= 0) reload();
        if (infiniteAmmo)
        {
            canfire = false;
            StartCoroutine(ReactivateRocket());
        }
    }

    private async Seq ReactivateRocket()
    {
        await Wait.Seconds(ReloadedAfter);
        rocket?.SetActive(true);
        canfire = true;
    }

    private async Seq flashthemuzzle()
    {
        muzzlesmoke?.GetComponent<ParticleSystem>()?.Emit(1);
        if (muzzle is not null)
        {
            muzzle.Transform.LocalEulerAngles = new Vector3(0f, 0f, Rand.Range(0f, 360f));
            muzzle.SetActive(true);
        }
        await Wait.Seconds(0.2f);
        muzzle?.SetActive(false);
    }

    private async Seq PlayExplosionSound()
    {
        // Fewer than four clips keep the distance silent.
        if (ExplosionSounds.Count < 4) return;
        int index = Rand.Range(0, ExplosionSounds.Count);
        await Wait.Seconds(1.25f + Rand.Range(0f, 0.75f));
        fireAudioSource?.PlayOneShot(ExplosionSounds[index], Rand.Range(0.65f, 0.8f));
    }

    /// <summary>Loads a fresh magazine (the shake detector and an empty tap call it); refused while any clip plays.</summary>
    public void reload()
    {
        if (AnyClipPlaying) return;
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = false;
        float length = ReloadClipLength;
        if (slowMoActive)
        {
            // The reload plays at normal speed; slow motion comes back after the clip's length in real time.
            SlowMotionClock.SetScaleOnly(1f);
            StartCoroutine("DeactivateSlowMo", length);
        }
        StartCoroutine(setreload(length));
        ReloadStart.PlaySoundAndClip(fireAudioSource, reloadSound, myanimation, reloadAnim);
    }

    private async Seq setreload(float w)
    {
        await Wait.Seconds(0.2f * w);
        rocket?.SetActive(true);
        await Wait.Seconds(w + w * -0.2f);
        currentammo = clipSize;
        if (slowMoBtn_v2 is not null) slowMoBtn_v2.Interactable = true;
    }

    private async Seq DeactivateSlowMo(float w)
    {
        await Wait.Realtime(w);
        SlowMotionClock.SetScaleAndStep(slowMoSpeed);
    }

    // ---- slow motion and infinite ammunition ----

    /// <summary>Switches slow motion; refused with the empty sound while the reload clip plays.</summary>
    public void SlowMoToggle()
    {
        if (IsPlaying(reloadAnim))
        {
            fireAudioSource?.PlayOneShot(emptySound, 1f);
            // A refused press must not leave the control showing a state the clock is not in.
            WeaponToggles.Show(slowMoBtn_v2, slowMoActive);
            return;
        }
        SlowMotionClock.Switch(ref slowMoActive, slowMoSpeed, fireAudioSource, speedUp, speedDown, slowMoBtn_v2);
    }

    /// <summary>Switches infinite ammunition; switching it off refills the magazine.</summary>
    public void ToggleInfiniteAmmo()
    {
        fireAudioSource?.PlayOneShot(clickSound, 0.7f);
        AmmoCounter.ToggleInfinite(ref infiniteAmmo, ref currentammo, clipSize, infiniteAmmoBtn_v2, false, null, ammoCounttxt);
    }

    // ---- way out ----

    /// <summary>The back action: normal time, a chance for an interstitial, then the screen of <c>categoryNo</c>.</summary>
    public void GoToPreviousScreen() => WeaponExits.GoToPreviousScreen(categoryNo, fireAudioSource, clickSound);
}
