namespace GunSim.Weapons.Sounds;

/// <summary>
/// Character of one firearm's report, read from "sounds/gunshots.json". Every shot is the same stack of layers
/// (shock crack, muzzle blast, low thump, action noise, range tail); the weapons differ in their mix. A field left
/// out of the file keeps the default here.
/// </summary>
public sealed class GunshotPreset
{
    /// <summary>The sound's name, as scene files refer to it.</summary>
    public string Name = "";

    /// <summary>Clip length in seconds.</summary>
    public float Length = 0.8f;

    /// <summary>Supersonic bullet: N-shaped shock pulse level and width. Zero for subsonic loads.</summary>
    public float Shock, ShockWidth = 0.0004f;

    /// <summary>Bright, very short noise crack from the muzzle.</summary>
    public float Crack = 0.8f, CrackDecay = 0.004f, CrackHp = 1500f, CrackLp = 12000f;

    /// <summary>Expanding gas: noise under a low-pass that closes quickly.</summary>
    public float Blast = 1f, BlastDecay = 0.03f, BlastFrom = 5000f, BlastTo = 600f, BlastSweep = 0.012f;

    /// <summary>Body thump: sine with falling pitch.</summary>
    public float Thump = 0.8f, ThumpFrom = 160f, ThumpTo = 55f, ThumpGlide = 0.015f, ThumpDecay = 0.05f;

    /// <summary>Optional low-mid band for thick, broad blasts.</summary>
    public float Mid, MidHz = 350f, MidDecay = 0.05f;

    /// <summary>Saturation of the report's layers.</summary>
    public float Drive = 2.5f;

    /// <summary>Low cut after the blast: deep guns keep more of their boom.</summary>
    public float LowCut = 95f;

    /// <summary>Action cycling: two steel clacks (travel back, slam home).</summary>
    public float Action, ActionDelay = 0.03f, ActionGap = 0.035f, ActionHz = 2600f;

    /// <summary>Outdoor range: discrete berm echoes.</summary>
    public float EchoDelay = 0.12f, Echo = 0.25f, EchoCount = 2;

    /// <summary>Outdoor range: rolling rumble.</summary>
    public float Roll = 0.1f, RollDecay = 0.2f, RollLp = 450f;

    /// <summary>Outdoor range: diffuse tail.</summary>
    public float Rt60 = 0.6f, Wet = 0.35f, Damp = 3500f;
}
