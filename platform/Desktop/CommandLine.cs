using System.Globalization;

namespace GunSim.Platform.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>Scene to start in; null for the one the content names.</summary>
    public string? Scene { get; set; }

    /// <summary>Run with no window and no audio device.</summary>
    public bool Headless { get; set; }

    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }

    /// <summary>Save the last frame as PNG to this path (null: no screenshot).</summary>
    public string? Screenshot { get; set; }

    /// <summary>Seed of the random numbers (null: from the clock).</summary>
    public int? Seed { get; set; }

    /// <summary>Start with the sound muted.</summary>
    public bool Mute { get; set; }

    /// <summary>Start in fullscreen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Switch adverts off for this run (as the "ads off" setting does).</summary>
    public bool NoAds { get; set; }

    /// <summary>Forget the choice made on the consent form, so it is asked again.</summary>
    public bool ResetConsent { get; set; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; set; }

    /// <summary>Print the average CPU time per frame at exit.</summary>
    public bool Stats { get; set; }

    /// <summary>Draw frames as fast as they come, ignoring the frame rate cap and vertical sync (to measure frame cost).</summary>
    public bool NoFrameCap { get; set; }

    /// <summary>Shade every frame's scene in full, even when it is the same as the last one's (to measure its cost).</summary>
    public bool RedrawStill { get; set; }

    /// <summary>Shade the settled part of a scene in motion in full each frame too, instead of laying it back from
    /// the copy kept of it (to measure its cost).</summary>
    public bool RedrawSettled { get; set; }

    /// <summary>Parts of the picture not drawn at all (to measure what each costs in a frame).</summary>
    public LeftOut LeaveOut { get; set; }

    /// <summary>Print the start-up's phases, timed from the process's start, after the first frame.</summary>
    public bool StartTimes { get; set; }

    /// <summary>Draw without multisampling (software OpenGL fills pixels at about twice the rate without it).</summary>
    public bool NoMsaa { get; set; }

    /// <summary>Draw with multisampling even where the OpenGL is a software one.</summary>
    public bool Msaa { get; set; }

    /// <summary>Write every sound of the library (each take too) as WAV files into this folder and exit.</summary>
    public string? DumpSounds { get; set; }

    /// <summary>Check that a PNG is not blank and exit (used by the smoke test).</summary>
    public string? VerifyImage { get; set; }

    /// <summary>With <see cref="VerifyImage"/>: a PNG it must also look the same as.</summary>
    public string? LikeImage { get; set; }
}

/// <summary>Parts of the picture that <c>--leave-out</c> skips.</summary>
[Flags]
public enum LeftOut
{
    /// <summary>Everything is drawn.</summary>
    None = 0,
    /// <summary>The canvases (the HUD and the menus).</summary>
    Hud = 1,
    /// <summary>Particles and billboards (smoke, flames, sparks).</summary>
    Sprites = 2,
    /// <summary>The point lights (muzzle flashes, lamps) in the light map of the static surfaces.</summary>
    MapLights = 4,
}

/// <summary>A command line that cannot be run: the message says which option and why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Parses the game's command line.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageExitCode = 2;

    /// <summary>The usage text printed by --help and after a bad option.</summary>
    public const string Usage =
        """
        usage: GunSim [options]
          --scene NAME         start in the scene NAME (default: the game's start scene)
          --headless           run without a window or audio device
          --frames N           quit after N frames (N >= 1)
          --screenshot PATH    save the last frame as a PNG image
          --seed N             seed the random numbers with the integer N
          --mute               start with the sound muted (M toggles)
          --fullscreen         start in fullscreen (F11 toggles)
          --stats              print the average CPU time per frame at exit
          --no-frame-cap       ignore the frame rate cap and vertical sync (to measure the frame's cost)
          --redraw-still       shade a still scene again every frame instead of showing it from a copy
          --redraw-settled     shade what has settled in a scene in motion too, instead of laying it back from a copy
          --leave-out PARTS    draw without these parts, comma-separated: hud, sprites, map-lights (the
                               light map of the room without point lights), to measure what each costs
          --start-times        print the start-up's phases (ms since the process started) after the first frame
          --msaa, --no-msaa    draw with or without multisampling (default: on, except on software OpenGL)
          --no-ads             no adverts in this run (the "ads off" setting keeps it for every run)
          --reset-consent      forget the advertising consent choice, so the consent form asks again
          --verify-image PATH  exit 0 if the PNG at PATH shows a picture, 1 if it is blank
          --like OTHER         with --verify-image: and 1 unless it also shows the same picture as the PNG OTHER
          --dump-sounds DIR    write every sound (and every take of a shot) as WAV files into DIR and exit
          --help               show this help
        """;

    /// <summary>Parses arguments; throws <see cref="CommandLineException"/> naming the bad option or value.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--scene": o.Scene = Value(args, ref i, a); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Integer(args, ref i, a, 1); break;
                case "--screenshot":
                    o.Screenshot = Value(args, ref i, a);
                    if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new CommandLineException($"--screenshot: '{o.Screenshot}' must be a .png path");
                    break;
                case "--seed": o.Seed = Integer(args, ref i, a, int.MinValue); break;
                case "--mute": o.Mute = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--stats": o.Stats = true; break;
                case "--no-frame-cap": o.NoFrameCap = true; break;
                case "--redraw-still": o.RedrawStill = true; break;
                case "--redraw-settled": o.RedrawSettled = true; break;
                case "--leave-out": o.LeaveOut |= Parts(Value(args, ref i, a)); break;
                case "--start-times": o.StartTimes = true; break;
                case "--no-msaa": o.NoMsaa = true; o.Msaa = false; break;
                case "--msaa": o.Msaa = true; o.NoMsaa = false; break;
                case "--no-ads": o.NoAds = true; break;
                case "--reset-consent": o.ResetConsent = true; break;
                case "--verify-image": o.VerifyImage = Value(args, ref i, a); break;
                case "--like": o.LikeImage = Value(args, ref i, a); break;
                case "--dump-sounds": o.DumpSounds = Value(args, ref i, a); break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    throw new CommandLineException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        if (o.Headless && o.Screenshot is not null)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (o.LikeImage is not null && o.VerifyImage is null)
            throw new CommandLineException("--like compares with the image of --verify-image, which is missing");
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{option} needs a value");
        string v = args[++i];
        if (string.IsNullOrWhiteSpace(v)) throw new CommandLineException($"{option} needs a non-empty value");
        return v;
    }

    private static LeftOut Parts(string list)
    {
        var parts = LeftOut.None;
        foreach (var name in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            parts |= name switch
            {
                "hud" => LeftOut.Hud,
                "sprites" => LeftOut.Sprites,
                "map-lights" => LeftOut.MapLights,
                _ => throw new CommandLineException($"--leave-out: '{name}' is not a part (hud, sprites, map-lights)"),
            };
        return parts;
    }

    private static int Integer(IReadOnlyList<string> args, ref int i, string option, int min)
    {
        string v = Value(args, ref i, option);
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            bool digits = v.TrimStart('-', '+').Length > 0 && v.TrimStart('-', '+').All(char.IsAsciiDigit);
            throw new CommandLineException(!digits ? $"{option}: '{v}' is not an integer"
                : v.StartsWith('-') ? $"{option}: {v} is too small (the smallest allowed is {Math.Max(min, int.MinValue)})"
                : $"{option}: {v} is too large (the largest allowed is {int.MaxValue})");
        }
        if (n < min) throw new CommandLineException($"{option}: {n} is below the smallest allowed value {min}");
        return n;
    }
}
