namespace GunSim.Extras;

/// <summary>Switches its object's finish to the next material of a list on each press of Space.</summary>
public sealed class MaterialSW3 : Component
{
    public List<Material> mats = new();
    public MeshRenderer? rend;
    public int nextMat;

    protected override void OnStart() => rend = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Space) || rend is null || mats.Count == 0) return;
        if (nextMat < 0 || nextMat >= mats.Count) nextMat = 0;
        rend.sharedMaterial = mats[nextMat];
        nextMat = nextMat + 1 >= mats.Count ? 0 : nextMat + 1;
    }
}
