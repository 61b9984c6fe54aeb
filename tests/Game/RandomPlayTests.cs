using System.Numerics;

namespace GunSim.Tests.Game;

/// <summary>
/// A careless player: clicks, drags, keys, pad buttons, shakes and scroll notches at random, with frames from a
/// fast monitor's to a half-second hitch, starting in each kind of scene and going wherever the buttons lead
/// (menus, weapons, adverts, dialogs, back). Nothing may log an error on the way.
/// </summary>
public sealed class RandomPlayTests
{
    private static readonly Key[] Keys =
        { Key.Space, Key.R, Key.T, Key.I, Key.Escape, Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.M };

    private static readonly PadButton[] Pad = { PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.RightTrigger };

    private static readonly double[] FrameLengths = { 1.0 / 240, 1.0 / 144, 1.0 / 60, 1.0 / 60, 1.0 / 60, 1.0 / 30, 0.1 };

    public static TheoryData<string, int> Starts => new()
    {
        { "Launch", 1 }, { "Categories_b", 2 }, { "WeaponGrid", 3 }, { "AK47", 4 }, { "Minigun", 5 }, { "FlameThrower", 6 },
        { "RocketLauncher", 7 }, { "PistolClassic", 8 }, { "9MMwArms", 9 }, { "Revolver", 10 }, { "WalkRange", 11 },
        { "Showroom", 12 }, { "NumberThemes", 13 }, { "FlashShowcase", 14 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void NothingLogsAnErrorWhateverThePlayerDoes(string start, int seed)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = start, Seed = seed });
        var random = new Random(seed);
        var size = new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height);
        var scenes = new HashSet<string> { host.ActiveSceneName };
        bool pointer = false;
        for (int frame = 0; frame < 4000; frame++)
        {
            int roll = random.Next(100);
            if (roll < 12)
            {
                // Clicks land anywhere, but most on the edges and corners, where the buttons are.
                var at = random.Next(3) == 0
                    ? new Vector2(random.NextSingle() * size.X, random.NextSingle() * size.Y)
                    : new Vector2(Edge(random) * size.X, Edge(random) * size.Y);
                if (pointer) host.Input.PointerUp();
                else host.Input.PointerDown(at);
                pointer = !pointer;
            }
            else if (roll < 18 && pointer) host.Input.PointerMove(new Vector2(random.NextSingle() * size.X, random.NextSingle() * size.Y));
            else if (roll < 26)
            {
                var key = Keys[random.Next(Keys.Length)];
                host.Input.KeyDown(key);
                host.Step(1, FrameLengths[random.Next(FrameLengths.Length)]);
                host.Input.KeyUp(key);
            }
            else if (roll < 29)
            {
                var button = Pad[random.Next(Pad.Length)];
                host.Input.PadDown(button);
                host.Step(1 + random.Next(20));
                host.Input.PadUp(button);
            }
            else if (roll < 31) host.Input.SetAcceleration(new Vector3(0f, random.Next(2) == 0 ? 3f : 0f, -1f));
            else if (roll < 33) host.Input.Scroll(random.Next(-3, 4));
            double dt = random.Next(400) == 0 ? 0.5 : FrameLengths[random.Next(FrameLengths.Length)];
            host.Step(1, dt);
            scenes.Add(host.ActiveSceneName);
            int error = host.Logs.FindIndex(l => l.Level == LogLevel.Error);
            Assert.True(error < 0, $"frame {frame} in '{host.ActiveSceneName}' after {string.Join(", ", scenes)}: {(error < 0 ? "" : host.Logs[error].Text)}");
        }
    }

    // Mostly within a tenth of an edge, sometimes anywhere.
    private static float Edge(Random random)
    {
        float t = random.NextSingle() * 0.12f;
        return random.Next(2) == 0 ? t : 1f - t;
    }
}
