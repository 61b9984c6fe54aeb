using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace GunSim.Platform.Rating;

/// <summary>
/// The rate-the-game prompt and its own rules, kept in the preferences: shown only after some launches and days
/// since the first, at most once a week, and never again after "Rate" or "Never". Time comes from the engine's
/// local clock. One instance per running engine.
/// </summary>
public sealed class RatePrompt
{
    /// <summary>Preference: how many runs have asked for the prompt.</summary>
    public const string LaunchesKey = "RatePrompt_Launches";
    /// <summary>Preference: local date-time of the first run that asked (round-trip text).</summary>
    public const string FirstKey = "RatePrompt_First";
    /// <summary>Preference: local date-time the prompt was last shown.</summary>
    public const string LastShownKey = "RatePrompt_LastShown";
    /// <summary>Preference: 1 after "Rate", 2 after "Never"; the prompt is then never shown again.</summary>
    public const string DoneKey = "RatePrompt_Done";

    private static readonly ConditionalWeakTable<Engine, RatePrompt> s_instances = new();

    private readonly Engine _engine;
    private bool _launchCounted;

    private RatePrompt(Engine engine) => _engine = engine;

    /// <summary>The running engine's prompt (null when no engine runs).</summary>
    public static RatePrompt? Instance => Engine.Current is { } e ? For(e) : null;

    /// <summary>An engine's prompt; engines never share one.</summary>
    public static RatePrompt For(Engine engine) => s_instances.GetValue(engine, static e => new RatePrompt(e));

    /// <summary>Runs needed before the prompt may show.</summary>
    public int minLaunches = 3;

    /// <summary>Days since the first run before the prompt may show.</summary>
    public double minDaysSinceFirst = 2;

    /// <summary>Days between two showings.</summary>
    public double minDaysBetween = 7;

    /// <summary>The store page that "Rate" opens.</summary>
    public string rateUrl = "";

    /// <summary>The open prompt, if any.</summary>
    public RatePromptWindow? Window { get; private set; }

    /// <summary>Counts this run (once per engine) and shows the prompt if its rules allow; true when shown.</summary>
    public bool ShowIfDue()
    {
        var prefs = _engine.Prefs;
        var now = _engine.LocalClock.Now;
        if (!_launchCounted)
        {
            _launchCounted = true;
            prefs.SetInt(LaunchesKey, Math.Max(0, prefs.GetInt(LaunchesKey, 0)) + 1);
            if (ReadDate(FirstKey) is null) prefs.SetString(FirstKey, Write(now));
        }
        if (!IsDue(now) || Window is { IsOpen: true }) return false;
        prefs.SetString(LastShownKey, Write(now));
        prefs.Save();
        Window = RatePromptWindow.Open(this);
        return true;
    }

    /// <summary>Whether the rules allow the prompt at a local date-time.</summary>
    public bool IsDue(DateTime now)
    {
        var prefs = _engine.Prefs;
        if (prefs.GetInt(DoneKey, 0) != 0) return false;
        if (prefs.GetInt(LaunchesKey, 0) < minLaunches) return false;
        // A date that will not read (or lies in the future) counts from now: the wait starts over, nothing breaks.
        var first = ReadDate(FirstKey);
        if (first is null || first > now) { prefs.SetString(FirstKey, Write(now)); return false; }
        if ((now - first.Value).TotalDays < minDaysSinceFirst) return false;
        var last = ReadDate(LastShownKey);
        if (last is not null && last <= now && (now - last.Value).TotalDays < minDaysBetween) return false;
        return true;
    }

    internal void Answer(RateAnswer answer)
    {
        var prefs = _engine.Prefs;
        switch (answer)
        {
            case RateAnswer.Rate:
                prefs.SetInt(DoneKey, 1);
                if (!string.IsNullOrEmpty(rateUrl)) _engine.OpenUrl(rateUrl);
                break;
            case RateAnswer.Never:
                prefs.SetInt(DoneKey, 2);
                break;
        }
        prefs.Save();
    }

    private DateTime? ReadDate(string key)
    {
        string text = _engine.Prefs.GetString(key, "");
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : null;
    }

    private static string Write(DateTime d) => d.ToString("o", CultureInfo.InvariantCulture);
}

/// <summary>The player's answer to the prompt.</summary>
public enum RateAnswer
{
    /// <summary>Open the store page; never ask again.</summary>
    Rate,
    /// <summary>Ask again after the waiting time.</summary>
    Later,
    /// <summary>Never ask again.</summary>
    Never,
}

/// <summary>The open rate prompt: a modal panel with Rate, Later and Never. Escape or the pad's B mean Later.</summary>
public sealed class RatePromptWindow : Component
{
    private RatePrompt? _owner;
    private RectTransform? _panel;
    private bool _closed;

    /// <summary>Whether the prompt is still showing.</summary>
    public bool IsOpen => !_closed && IsAlive;

    /// <summary>The three buttons: Rate, Later, Never.</summary>
    public Button? RateButton { get; private set; }

    /// <summary>The button that asks again later.</summary>
    public Button? LaterButton { get; private set; }

    /// <summary>The button that never asks again.</summary>
    public Button? NeverButton { get; private set; }

    internal static RatePromptWindow Open(RatePrompt owner)
    {
        var (root, panel) = DialogKit.Modal("RatePrompt", new Vector2(640f, 330f), 880);
        var w = root.AddComponent<RatePromptWindow>();
        w._owner = owner;
        w._panel = panel;
        DialogKit.Label(DialogKit.Row("Title", panel, 44f, 48f), "Enjoying the game?", 34f, DialogKit.TitleColor, TextAlign.Center);
        string body = DialogKit.Wrap("If you have fun with it, please take a moment to rate it. It helps us a lot and takes only a few seconds.", 58, out int lines);
        DialogKit.Label(DialogKit.Row("Body", panel, 108f, lines * 20f), body, 17f, DialogKit.BodyColor, TextAlign.Center);
        var rate = DialogKit.Rect("Rate", panel.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(0f, 96f), new Vector2(300f, 58f));
        w.RateButton = DialogKit.Button(rate, "RATE NOW", DialogKit.Accent, () => w.Close(RateAnswer.Rate));
        var later = DialogKit.Rect("Later", panel.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1f, 0f),
            new Vector2(-8f, 28f), new Vector2(180f, 48f));
        w.LaterButton = DialogKit.Button(later, "LATER", DialogKit.Quiet, () => w.Close(RateAnswer.Later));
        w.LaterButton.fontSize = 18f;
        var never = DialogKit.Rect("Never", panel.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f),
            new Vector2(8f, 28f), new Vector2(180f, 48f));
        w.NeverButton = DialogKit.Button(never, "NO THANKS", DialogKit.Quiet, () => w.Close(RateAnswer.Never));
        w.NeverButton.fontSize = 18f;
        EventSystem.Current?.SetSelectedGameObject(rate.GameObject);
        return w;
    }

    /// <summary>Answers the prompt and closes it.</summary>
    public void Close(RateAnswer answer)
    {
        if (_closed || !IsAlive) return;
        _closed = true;
        _owner?.Answer(answer);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        if (_panel is not null) DialogKit.FitToCanvas(_panel);
        if (Input.GetButtonDown("Cancel")) Close(RateAnswer.Later);
    }
}
