using GunSim.Weapons;
using Raylib_cs;

namespace GunSim.Benchmarks;

/// <summary>
/// The floor under the game's shot-to-ear time: a bare raylib window of the game's size that polls the mouse each
/// frame and plays the same gunshot with <c>PlaySound</c> on a press, at the game's 60 frames per second. The
/// difference to a weapon scene is what the game's input, frame and mixer add. Driven by <see cref="EarLatency"/>.
/// </summary>
public static class BareClick
{
    /// <summary>Opens the window and plays the scene's gunshot on every left press until the window closes or the
    /// process is asked to end; with a frame time, each frame lasts that long instead of 1/60 s. At the end it
    /// prints its wall time per frame.</summary>
    public static int Run(string scene, double frameMs = 1000.0 / 60.0)
    {
        // The very samples the scene fires, rendered as the game renders them.
        float[] shot;
        using (var host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = scene }))
        {
            host.Step(2);
            var clip = host.Find<GenericShooter2>()?.fireSound ?? host.Find<PistolScript2>()?.fireSound;
            if (clip is null)
            {
                Console.Error.WriteLine($"bare click: scene '{scene}' has no gun with a fire sound");
                return 2;
            }
            shot = clip.Samples;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1280, 720, "bare click");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Console.Error.WriteLine("bare click: no audio device");
            Raylib.CloseWindow();
            return 1;
        }
        var wave = Raylib.LoadWaveFromMemory(".wav", FloatWav(shot));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        // raylib waits out the rest of each frame after presenting and polls input right after: a frame held
        // longer here looks to a press like a game frame spent presenting.
        Raylib.SetTargetFPS((int)Math.Round(1000.0 / frameMs));
        bool quit = false;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });
        Console.WriteLine("bare click: ready");
        long frames = 0, begin = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Volatile.Read(ref quit))
        {
            frames++;
            // raylib polls input at the end of the previous frame's EndDrawing, right before this.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Raylib.PlaySound(sound);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 22, 26, 255));
            Raylib.EndDrawing();
        }
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(begin).TotalMilliseconds / Math.Max(1, frames);
        Console.WriteLine($"bare click: {frames} frames, {wall:F2} ms/frame wall");
        Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    // A mono 32-bit float WAV file of the samples, in memory.
    private static byte[] FloatWav(float[] samples)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        int data = samples.Length * 4;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8); w.Write("fmt "u8); w.Write(16);
        w.Write((short)3); w.Write((short)1); w.Write(44100); w.Write(44100 * 4);
        w.Write((short)4); w.Write((short)32); w.Write("data"u8); w.Write(data);
        foreach (float s in samples) w.Write(s);
        w.Flush();
        return m.ToArray();
    }
}
