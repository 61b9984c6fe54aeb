using Delay = GunSim.Platform.Kernel.Wait;

namespace GunSim.Weapons;

/// <summary>
/// The older pistol controller: one shot per press, a different flash object lit for every shot in a fixed
/// rotation of fifteen, a magazine whose size is the scene's <c>currentammo</c>, a dry click on empty, and a reload
/// and an infinite-ammunition button. Every scene start shows a quick reload first.
/// </summary>
public sealed class PistolScript : Component
{
    public AnimationClip? fireAnim;
    public AnimationClip? reloadAnim;
    private Animation? myAnim;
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
    private int timesPressed;
    public AudioSource? fireAudioSource;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public AudioClip? emptySound;
    private readonly float waitDelay = 0.7f;
    public ImageData? infiniteAmmoON;
    public ImageData? infiniteAmmoOFF;
    [ValueRange(0, 100000)]
    public int currentammo = 20;
    [ValueRange(1, 100000)]
    public int clipSize = 20;
    public Button? infiniteAmmoBtn;
    public bool infiniteAmmo;

    // Kept with the scene data; nothing reads it.
    [ValueRange(0, 100, AboveMin = true)]
    public float fireAnimSpeed = 1.1f;

    /// <summary>Speed of the reload clip, at scene start and on the reload button.</summary>
    public const float ReloadSpeed = 2.1f;

    private static readonly string[] FlashNames =
        ["Flash1", "Flash2", "Flash3", "Flash4", "Flash5", "Flash6", "Flash7", "Flash8", "Flash9", "Flash10",
         "Flash11", "Flash12", "Flash13", "Flash14", "Flash15"];

    protected override void OnCreate()
    {
        infiniteAmmo = false;
        myAnim = GetComponent<Animation>();
        timesPressed = 0;
        Application.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        // The scene's count is the magazine size.
        clipSize = currentammo;
        myAnim?.Stop();
        PlayReloadClip();
        fireAudioSource?.PlayOneShot(reloadSound, 0.7f);
    }

    protected override void OnUpdate()
    {
        var events = EventSystem.Current;
        bool press = Input.GetPrimaryPressDown();
        // A selected control blocks firing; Space or the trigger end a selection the pointer made (the UI does that).
        if (events is not null && events.CurrentSelectedGameObject is not null) return;
        if (!press) return;
        if (IsReloadClipPlaying()) return;
        if (currentammo <= 0 && !infiniteAmmo)
        {
            // No reload of its own: the magazine stays empty until the reload button.
            fireAudioSource?.PlayOneShot(emptySound, 0.7f);
            return;
        }
        Fire();
        timesPressed++;
        currentammo--;
    }

    private bool IsReloadClipPlaying() =>
        reloadAnim is not null && myAnim is not null && myAnim.IsPlaying(reloadAnim.name);

    private void PlayReloadClip()
    {
        if (myAnim is null || reloadAnim is null) return;
        var state = myAnim[reloadAnim.name];
        if (state is not null) state.Speed = ReloadSpeed;
        myAnim.Play(reloadAnim.name);
    }

    private void Fire()
    {
        if (fireAudioSource is not null)
        {
            fireAudioSource.Clip = fireSound;
            fireAudioSource.Pitch = 0.9f + Rand.Value * 0.1f;
            // Restarted per shot: a shot still ringing is cut off.
            fireAudioSource.Play();
        }
        // Counter 0 opens the first cycle on frame 8; 15 (or anything outside 0..14) closes a cycle.
        int frame = timesPressed switch
        {
            0 => 8,
            >= 1 and <= 14 => timesPressed,
            _ => 15,
        };
        if (frame == 15) timesPressed = 0;
        Frame(frame)?.SetActive(true);
        StartCoroutine(FlashNames[frame - 1]);
        StartCoroutine("AnimateGun");
    }

    private GameObject? Frame(int n) => n switch
    {
        1 => muzzle1, 2 => muzzle2, 3 => muzzle3, 4 => muzzle4, 5 => muzzle5,
        6 => muzzle6, 7 => muzzle7, 8 => muzzle8, 9 => muzzle9, 10 => muzzle10,
        11 => muzzle11, 12 => muzzle12, 13 => muzzle13, 14 => muzzle14, _ => muzzle15,
    };

    /// <summary>Refills the magazine at once and plays the reload quickly; ignored while the reload plays.</summary>
    public void DoReload()
    {
        if (IsReloadClipPlaying()) return;
        currentammo = clipSize;
        fireAudioSource?.PlayOneShot(reloadSound, 0.7f);
        PlayReloadClip();
    }

    /// <summary>Switches infinite ammunition and shows its state on the button's picture.</summary>
    public void ToggleInfiniteAmmo()
    {
        var picture = infiniteAmmoBtn?.GetComponent<Image>();
        var shown = infiniteAmmo ? infiniteAmmoOFF : infiniteAmmoON;
        if (picture is not null && shown is not null) picture.image = shown.Name;
        infiniteAmmo = !infiniteAmmo;
    }

    private async Seq AnimateGun()
    {
        await Delay.Seconds(0.05f);
        if (myAnim is not null && fireAnim is not null) myAnim.Play(fireAnim.name);
    }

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
        await Delay.Seconds(waitDelay);
        frame?.SetActive(false);
    }
}
