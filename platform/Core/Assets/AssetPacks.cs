using System.Reflection;

namespace GunSim.Platform.Assets;

/// <summary>Finds and registers the asset packs of the game's assemblies, each pack type once per process (the
/// libraries it fills are process-wide caches, shared by every engine).</summary>
public static class AssetPacks
{
    private static readonly HashSet<Type> Registered = new();
    private static readonly Lock Gate = new();

    /// <summary>Registers every <see cref="IAssetPack"/> with a parameterless constructor found in the assemblies.</summary>
    public static void RegisterFrom(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (typeof(IAssetPack).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false }
                    && type.GetConstructor(Type.EmptyTypes) is not null)
                    Register(type);
    }

    /// <summary>Registers one pack type, unless it already is.</summary>
    public static void Register(Type packType)
    {
        lock (Gate)
        {
            if (!Registered.Add(packType)) return;
            ((IAssetPack)Activator.CreateInstance(packType)!).Register();
        }
    }

    /// <summary>Registers one pack type, unless it already is.</summary>
    public static void Register<T>() where T : IAssetPack, new() => Register(typeof(T));
}
