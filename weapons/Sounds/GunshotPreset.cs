namespace GunSim.Weapons.Sounds;

/// <summary>
/// Character of one firearm's report, read from "sounds/gunshots.json". A report is the dry sound at the gun: a
/// shock crack, the muzzle blast, the body of the expanding gas and the action cycling; the room it is fired in
/// adds its own tail when mixed. Each shot is one of several takes rendered with its own seed, the decays, body
/// pitch, action timing and ring frequencies drawn around the values here. A field left out of the file keeps the
/// default here.
/// </summary>
public sealed class GunshotPreset
{
    /// <summary>The sound's name, as scene files refer to it.</summary>
    public string Name = "";

    /// <summary>Calibre class, which sets how loud the gun is against the others: "heavy" (heavy machine guns,
    /// sniper rifles, shotguns, launchers), "rifle", "smg" or "pistol".</summary>
    public string Class = "rifle";

    /// <summary>Offset in dB from the class's loudness, to order guns within a class.</summary>
    public float Loudness;

    /// <summary>Clip length in seconds (the dry report and the action; the room adds the tail).</summary>
    public float Length = 0.45f;

    /// <summary>Supersonic bullet: N-shaped shock pulse level and width. Zero for subsonic loads.</summary>
    public float Shock, ShockWidth = 0.0004f;

    /// <summary>Bright, very short noise crack from the muzzle: level, decay (s) and its band (Hz).</summary>
    public float Crack = 1f, CrackDecay = 0.0025f, CrackHp = 2500f, CrackLp = 15000f;

    /// <summary>Expanding gas: noise under a low-pass that closes from BlastFrom to BlastTo.</summary>
    public float Blast = 0.8f, BlastDecay = 0.02f, BlastFrom = 7000f, BlastTo = 900f, BlastSweep = 0.01f;

    /// <summary>Body of the report: a tone gliding down to BodyHz with harmonics, lasting BodyDecay.</summary>
    public float Body = 0.6f, BodyHz = 140f, BodyGlide = 1.8f, BodyDecay = 0.018f, BodyHarmonics = 0.5f;

    /// <summary>Optional low-mid band for thick, broad blasts.</summary>
    public float Mid, MidHz = 450f, MidDecay = 0.03f;

    /// <summary>Saturation of the body and blast: more drive, more harmonics.</summary>
    public float Drive = 2.5f;

    /// <summary>Low cut of the body (Hz): what small speakers cannot play is left out rather than smeared.</summary>
    public float LowCut = 70f;

    /// <summary>Ringing parts (muzzle brake, launcher tube): level, frequency of the lowest mode and ring time.</summary>
    public float Ring, RingHz = 1800f, RingDecay = 0.02f;

    /// <summary>Action cycling: two steel clacks (travel back, slam home).</summary>
    public float Action, ActionDelay = 0.03f, ActionGap = 0.035f, ActionHz = 2600f;

    /// <summary>How far the takes spread around the values: decays and timing by this fraction, pitches by half.</summary>
    public float Spread = 0.15f;
}
