using System.Numerics;

namespace GunSim.Tests.UI;

/// <summary>Builds small UI scenes in code and runs them in a headless host (1280×720, canvas at scale 1).</summary>
internal static class UiFixture
{
    public static GameHost Host(Action<GameObject> buildCanvas, Vector2? screen = null) =>
        GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            ScreenSize = screen ?? new Vector2(1280, 720),
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Ui"] = new CodeScene(_ => buildCanvas(Canvas("Canvas"))),
            },
            StartScene = "Ui",
        });

    public static GameObject Canvas(string name, int sortingOrder = 0, bool modal = false)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.modal = modal;
        return go;
    }

    /// <summary>An object with a rectangle centred on its parent, offset by pos (y up), of a size.</summary>
    public static GameObject Rect(string name, GameObject parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go;
    }

    public static T Control<T>(string name, GameObject parent, Vector2 pos, Vector2 size) where T : Component, new() =>
        Rect(name, parent, pos, size).AddComponent<T>();

    /// <summary>Screen point (y down) of a canvas point given from the centre (y up), at scale 1 on 1280×720.</summary>
    public static Vector2 Screen(float x, float y) => new(640f + x, 360f - y);

    public static void Press(this GameHost host, Vector2 at)
    {
        host.Input.PointerDown(at);
        host.Step();
    }

    public static void Move(this GameHost host, Vector2 to)
    {
        host.Input.PointerMove(to);
        host.Step();
    }

    public static void Release(this GameHost host)
    {
        host.Input.PointerUp();
        host.Step();
    }

    public static void Tap(this GameHost host, Vector2 at)
    {
        host.Press(at);
        host.Release();
    }
}

/// <summary>Receives UI calls by name and records what the per-frame call saw.</summary>
public sealed class UiProbe : Component
{
    public int Toggled, Clicked;
    public readonly List<bool> States = new();
    public readonly List<string> Texts = new();
    public GameObject? SelectedSeenInUpdate;
    public bool OverUiSeenInUpdate;
    public int ClickedSeenInUpdate;

    public void SlowMoToggle() => Toggled++;
    public void OnClickButton() => Clicked++;
    public void SetState(bool on) => States.Add(on);
    public void TakeText(string text) => Texts.Add(text);
    public void WantsInt(int n) => Clicked += n;

    protected override void OnUpdate()
    {
        SelectedSeenInUpdate = EventSystem.Current!.CurrentSelectedGameObject;
        OverUiSeenInUpdate = EventSystem.Current.IsPointerOverGameObject(0);
        ClickedSeenInUpdate = Clicked;
    }
}
