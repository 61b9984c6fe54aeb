using System.Numerics;

namespace GunSim.Extras;

/// <summary>Scrolls its object's textures along (a moving tread or conveyor), on the game clock.</summary>
public sealed class TrackScroll : Component
{
    public float scrollspeed = 0.5f;
    public MeshRenderer? rend;

    protected override void OnStart() => rend = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (rend is null) return;
        var offset = new Vector2(-scrollspeed * Time.GameTime, 0f);
        var m = rend.material;
        m.SetTextureOffset("_MainTex", offset);
        m.SetTextureOffset("_BumpMap", offset);
    }
}
