/*
 * Drives the walking player from one OnUpdate, whose order matters. The heading is taken from the
 * camera, then either Climb or Walk sets moveDirection, a velocity that persists between frames;
 * the single controller.Move call applies it after the death check, camera easing and animator
 * updates. Ground contact is read again after the move and compared with prevGrounded to detect
 * landings and take-offs. Health then regenerates and is displayed. Damage is called here for hard
 * landings and is public for other callers, while the weapon and mouse-look components are told
 * about climbing through flags.
 */
using System.Numerics;

namespace GunSim.Extras;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>
/// First-person walking on a character mover: walk relative to the camera's heading, run forward only, crouch
/// where there is head-room, jump at most once per interval, climb ladders, fall damage, regenerating health with
/// a pain overlay and a read-out, and death.
/// </summary>
public sealed class playercontroller : Component
#pragma warning restore CS8981
{
    /// <summary>
    /// When false, Walk zeroes horizontal movement only; jumping, crouching, gravity and climbing
    /// still respond.
    /// </summary>
    public bool respondstoInput = true;
    public Transform? mycamera;
    /// <summary>
    /// Used as the upward launch speed. The rise is about its square over twice gravity: 2 * 2 / 40
    /// = 0.1 at the defaults.
    /// </summary>
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    public float maxhitpoints = 1000f;
    public float hitpoints = 1000f;
    public float regen = 100f;
    public TextLabel? healthtext;
    public List<AudioClip> hurtsounds = new();
    public Image? painflashtexture;
    public Transform? recoilCamera;
    public float gravity = 20f;
    public float normalspeed = 4f;
    public float runspeed = 8f;
    public float crouchspeed = 1f;
    public float normalHeight = 2f;
    public float crouchHeight = 1f;
    public float camerahighposition = 1.75f;
    public float cameralowposition = 0.9f;
    public float dampTime = 2f;
    public float climbspeed = 2f;
    public float falldamage;
    /// <summary>
    /// Measured in seconds off the ground, not in distance.
    /// </summary>
    public float falltreshold = 2f;
    public AudioSource? myAudioSource;
    public AudioSource? myAudioSource2;
    public AudioClip? walkloop;
    public AudioClip? runloop;
    public AudioClip? crouchloop;
    public AudioClip? climbloop;
    public AudioClip? jumpclip;
    public AudioClip? landclip;
    public GameObject? Deadplayer;
    public Transform? weaponroot;
    public Transform? head;
    public int mask = Physics.AllLayers;

    // Carried by the scene data but read by nothing.
    public float rotatespeed = 4f;
    public float smoothSpeed = 2f;
    public float alpha;
    public float moveAmount;
    public float movespeed;
    public bool hideselectedweapon;

    public float speed;
    public bool crouching;
    public bool running;
    /// <summary>
    /// Walk sets these three from the posture, and only while grounded, so in the air they keep the
    /// last grounded posture's values.
    /// </summary>
    public bool canrun = true;
    public bool canrun2 = true;
    public bool canclimb = true;
    /// <summary>
    /// Game time that must pass before the next jump is accepted.
    /// </summary>
    public float nextjump = 1.2f;
    public float airTime;
    public bool prevGrounded;
    public float nextcheck;
    public float cameranextposition;
    public float cameranewpositionY;
    public Vector3 cameranewposition;
    public Vector3 forward = Vector3.UnitZ;
    public Vector3 right;
    public Vector3 localvelocity;
    public Vector3 targetDirection;
    public Vector3 targetVelocity;
    public Vector3 moveDirection;
    public Vector3 addVector;

    // Written by the ladder the player is on.
    public bool climbladder;
    /// <summary>
    /// The point the climber is drawn towards; Climb adds a pull to it on top of the climbing
    /// movement.
    /// </summary>
    public Vector3 ladderposition;
    public Vector3 ladderforward;
    public Vector3 climbdirection;
    public Quaternion ladderRotation = Quaternion.Identity;

    private Transform? reference;
    private Animator? weaponanimator;
    private Animator? headanimator;
    private CharacterController? controller;
    private playerrotate? rotatescript;
    private weaponselector? inventory;
    private bool dead;

    protected override void OnCreate()
    {
        // A separate object that carries only the camera's yaw, so looking up or down does not
        // tilt or slow the walk. It is not parented to the player, so OnDestroy removes it.
        reference = new GameObject("PlayerHeading").Transform;
        weaponanimator = weaponroot?.GameObject.GetComponent<Animator>();
        headanimator = head?.GameObject.GetComponent<Animator>();
        controller = GetComponent<CharacterController>();
        rotatescript = GetComponent<playerrotate>();
        inventory = GetComponent<weaponselector>();
    }

    protected override void OnStart()
    {
        speed = normalspeed;
        // A fade of zero length hides the pain overlay at once.
        painflashtexture?.CrossFadeAlpha(0f, 0f, true);
        cameranextposition = camerahighposition;
    }

    protected override void OnDestroy()
    {
        if (reference is not null) Destroy(reference.GameObject);
    }

    protected override void OnUpdate()
    {
        if (controller is null) return;
        float dt = Time.DeltaTime;
        float now = Time.GameTime;

        // Heading: movement follows where the camera looks, flattened.
        if (reference is not null)
        {
            float yaw = mycamera is null ? 0f : mycamera.EulerAngles.Y;
            reference.Rotation = MathEx.Euler(0f, yaw, 0f);
            forward = reference.Forward;
        }
        // The heading's right-hand side as the camera shows it (forward × up in these axes), so "Horizontal" +1 strafes
        // to the right of the screen.
        right = new Vector3(-forward.Z, 0f, forward.X);

        float h = Input.GetAxisRaw("Horizontal");
        float v = Input.GetAxisRaw("Vertical");
        // Read before this frame's Move, so run checks, footsteps and animators work from the
        // movement already made. In body space, Z is forward speed.
        localvelocity = Transform.InverseTransformDirection(controller.velocity);
        bool grounded = controller.isGrounded;

        // A player standing on the ground at a ladder still walks; climbing takes over once the
        // feet are off the ground.
        if (climbladder && !grounded && canclimb) Climb(v);
        else Walk(h, v, grounded, now, dt);

        // Death: the player's object gives way to the dead body; the rest of this frame still runs.
        if (hitpoints <= 0f && !dead)
        {
            // Guards against spawning a second body should another update run with health at or
            // below zero.
            dead = true;
            if (Deadplayer is not null) Instantiate(Deadplayer, Transform.Position, Transform.Rotation);
            Destroy(GameObject);
        }

        // Camera height eases to the posture's height.
        var cam = Camera.Main?.Transform;
        // Covers a share of the remaining distance each frame, about 7% at 60 frames per second;
        // the clamp stops a long frame from overshooting.
        float fraction = Math.Clamp(dt * 4f, 0f, 1f);
        if (cam is not null)
        {
            var lp = cam.LocalPosition;
            cameranewpositionY = lp.Y + (cameranextposition - lp.Y) * fraction;
        }
        float flatSpeed = localvelocity.Length();
        SetAnimators(grounded, flatSpeed);
        if (cam is not null)
        {
            var lp = cam.LocalPosition;
            // Only the height is replaced; X and Z are read afresh and kept.
            cameranewposition = new Vector3(lp.X, cameranewpositionY, lp.Z);
            cam.LocalPosition = cameranewposition;
        }

        controller.Move(moveDirection * dt);

        bool nowGrounded = controller.isGrounded;
        if (!prevGrounded && nowGrounded)
        {
            // airTime still holds the whole fall here, because Walk zeroes it only on the next
            // grounded frame. With falldamage 50, three seconds in the air cost 3 * 50 * 2 = 300.
            if (airTime > falltreshold) Damage(airTime * falldamage * 2f);
            if (myAudioSource is not null && !myAudioSource.IsPlaying && now > nextcheck) myAudioSource2?.PlayOneShot(landclip);
            // Pushed forward on every landing, heard or not, so quick bounces stay silent for 0.8
            // seconds after the last one.
            nextcheck = now + 0.8f;
        }
        else if (prevGrounded && !nowGrounded) myAudioSource2?.PlayOneShot(jumpclip);
        prevGrounded = nowGrounded;

        if (hitpoints < maxhitpoints) hitpoints += regen * dt;
        if (healthtext is not null) healthtext.text = HealthText(hitpoints);
        // The overlay's opacity is the health missing out of 1000: 700 left fades it towards 0.3.
        painflashtexture?.CrossFadeAlpha(1f - hitpoints / 1000f, 0.5f, false);
    }

    /// <summary>The read-out: tenths of the health, halves to the even neighbour (945 reads 94, 955 reads 96).</summary>
    public static string HealthText(float hitpoints)
    {
        float shown = MathF.Round(hitpoints / 10f, MidpointRounding.ToEven);
        // NaN or infinite health cannot be cast to a cache index, so it reads as 0.
        if (!float.IsFinite(shown)) return "0";
        return shown is >= NumberTextCache.Min and <= NumberTextCache.Max
            ? NumberTextCache.Decimal.Get((int)shown)
            : shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Replaces the whole of moveDirection, height included, so any falling speed is lost on
    /// catching the ladder.
    /// </summary>
    private void Climb(float v)
    {
        if (inventory is not null) inventory.hideweapons = true;
        // A fall after leaving the ladder is timed from the moment of letting go.
        airTime = 0f;
        crouching = false;
        if (myAudioSource is not null)
        {
            // The loop plays from a tenth of the current speed upwards. Climb does not set speed,
            // so this is Walk's last value: at 4, the player must move at 0.4. The first test
            // avoids dividing by zero.
            if (speed > 0f && localvelocity.Length() / speed >= 0.1f)
            {
                myAudioSource.Clip = climbloop;
                if (!myAudioSource.IsPlaying)
                {
                    myAudioSource.Loop = true;
                    myAudioSource.Play();
                }
            }
            else myAudioSource.Stop();
        }
        var toLadder = ladderposition - Transform.Position;
        // A pull of constant strength towards the ladder, switched off within 0.05 units so the
        // player does not jitter around the point.
        addVector = toLadder.Length() > 0.05f ? Vector3.Normalize(toLadder) : Vector3.Zero;
        if (rotatescript is not null)
        {
            rotatescript.climbing = true;
            rotatescript.ladderforward = ladderforward;
        }
        // The sign of v chooses the way along the ladder, and normalising makes the pace
        // independent of climbdirection's length. With no input only the pull remains.
        targetDirection = Normalized(climbdirection * v) + addVector;
        moveDirection = targetDirection * climbspeed;
    }

    /// <summary>
    /// Rewrites X and Z every frame but carries Y over, so jump and gravity build up across frames.
    /// </summary>
    private void Walk(float h, float v, bool grounded, float now, float dt)
    {
        if (inventory is not null) inventory.hideweapons = false;
        if (rotatescript is not null) rotatescript.climbing = false;
        // Normalised so that walking diagonally, 1.41 long before this, is no faster than walking
        // straight.
        targetDirection = Normalized(h * right + v * forward);
        targetVelocity = targetDirection;

        if (grounded)
        {
            airTime = 0f;
            // Toggled before the posture is applied, so the new height takes effect in the same
            // frame.
            if (Input.GetButtonDown("Crouch")) crouchcheck();
            var cc = controller!;
            if (crouching)
            {
                canrun = canrun2 = canclimb = false;
                cc.height = crouchHeight;
                // Centring at half the height keeps the bottom of the shape at the object's
                // origin, so only its top moves when the posture changes.
                cc.center = new Vector3(0f, crouchHeight * 0.5f, 0f);
                cameranextposition = cameralowposition;
            }
            else
            {
                canrun = canrun2 = canclimb = true;
                cc.height = normalHeight;
                cc.center = new Vector3(0f, normalHeight * 0.5f, 0f);
                cameranextposition = camerahighposition;
            }
            // Tests the button as held, so keeping it down jumps again whenever the interval has
            // passed.
            if (Input.GetButton("Jump") && now > nextjump)
            {
                nextjump = now + jumpinterval;
                moveDirection.Y = jumpHeight;
                myAudioSource?.PlayOneShot(jumpclip);
                SetJump(true);
                // A crouched jump also tries to stand up, which crouchcheck refuses under a low
                // ceiling.
                if (crouching) crouchcheck();
            }
            else SetJump(false);
            Footsteps();
        }
        else
        {
            airTime += dt;
            moveDirection.Y -= gravity * dt;
            // Pushed forward on every airborne frame, so the interval effectively counts from
            // landing, not from take-off.
            nextjump = now + jumpinterval;
            myAudioSource?.Pause();
        }

        // Requires real forward motion, so a run cannot start from standstill, sideways or
        // backwards, and ends when something blocks the way.
        running = Input.GetButton("Fire2") && canrun && canrun2 && localvelocity.Z > 0.5f;
        speed = running ? runspeed : crouching ? crouchspeed : normalspeed;

        if (respondstoInput)
        {
            targetVelocity *= speed;
            moveDirection.X = targetVelocity.X;
            moveDirection.Z = targetVelocity.Z;
        }
        else
        {
            moveDirection.X = 0f;
            moveDirection.Z = 0f;
        }
    }

    private void Footsteps()
    {
        var source = myAudioSource;
        if (source is null) return;
        // Walk picks the new speed after this call, so the comparison uses the previous frame's
        // speed.
        if (speed > 0f && localvelocity.Length() / speed >= 0.1f)
        {
            var clip = source.Clip;
            // Exact float comparison works because Walk copies speed straight from these fields.
            if (speed == runspeed)
            {
                if (clip == walkloop || clip == crouchloop) source.Clip = runloop;
            }
            else if (speed == crouchspeed)
            {
                if (clip == walkloop || clip == runloop) source.Clip = crouchloop;
            }
            else source.Clip = walkloop;
            if (!source.IsPlaying)
            {
                source.Loop = true;
                source.Play();
            }
        }
        else source.Pause();
    }

    /// <summary>Toggles crouching, only when nothing within 2.2 above the player blocks standing (or crouching).</summary>
    public void crouchcheck()
    {
        // Blocks the toggle both ways: under a low ceiling a standing player cannot crouch either.
        if (Physics.Raycast(Transform.Position, Vector3.UnitY, 2.2f, mask)) return;
        crouching = !crouching;
    }

    /// <summary>Takes damage: the recoil camera flinches, a hurt sound plays (never the same twice running), health drops.</summary>
    public void Damage(float damage)
    {
        // Sent by name; camerarotate.dorecoil on that object would turn 30 damage into 10, then
        // into a 5-degree kick at its default scale.
        recoilCamera?.GameObject.SendMessage("dorecoil", damage / 3f);
        // One clip is the last one played (slot 0); with fewer than two there is nothing to choose from.
        if (myAudioSource is not null && !myAudioSource.IsPlaying && hitpoints >= 0f && hurtsounds.Count >= 2 && myAudioSource2 is not null)
        {
            // Draws from slot 1 upwards, then swaps the choice into slot 0 to keep it out of the
            // next draw. From [A, B, C], drawing 2 plays C and leaves [C, B, A].
            int i = Rand.Range(1, hurtsounds.Count);
            var clip = hurtsounds[i];
            myAudioSource2.Clip = clip;
            myAudioSource2.Pitch = 0.9f + Rand.Value * 0.1f;
            myAudioSource2.Play();
            hurtsounds[i] = hurtsounds[0];
            hurtsounds[0] = clip;
        }
        // Health may drop below zero here; OnUpdate's check handles death.
        hitpoints -= damage;
    }

    private void SetJump(bool value)
    {
        weaponanimator?.SetBool("jump", value);
        headanimator?.SetBool("jump", value);
    }

    private void SetAnimators(bool grounded, float flatSpeed)
    {
        weaponanimator?.SetBool("grounded", grounded);
        headanimator?.SetBool("grounded", grounded);
        weaponanimator?.SetFloat("speed", flatSpeed, dampTime, 0.1f);
        headanimator?.SetFloat("speed", flatSpeed, dampTime, 0.1f);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        // Near-zero vectors give zero, since dividing by a zero length would put NaN into the
        // movement.
        return len < 0.00001f ? Vector3.Zero : v / len;
    }
}
