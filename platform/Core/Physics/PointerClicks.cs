namespace GunSim.Platform.Physics;

/// <summary>Clicking 3D objects: a ray from the main camera through the pointer, against the colliders.</summary>
public static class PointerClicks
{
    /// <summary>The collider under a screen point (pixels, y down) as the main camera sees it; false with no camera
    /// or nothing there.</summary>
    public static bool RaycastScreenPoint(System.Numerics.Vector2 screenPoint, out RaycastHit hit, int layerMask = Physics.AllLayers)
    {
        hit = default;
        if (Camera.Main is not { } cam) return false;
        cam.ScreenPointToRay(screenPoint, out var origin, out var direction);
        return Physics.Raycast(origin, direction, out hit, cam.farClip, layerMask);
    }

    /// <summary>Whether the pointer went down this frame over the object (its collider or a child's), with no UI
    /// element in the way.</summary>
    public static bool ObjectPressed(GameObject obj)
    {
        if (Engine.Current is not { } engine || !engine.Input.PointerDown) return false;
        if (engine.UI.Events.IsPointerOverGameObject(0)) return false;
        if (!RaycastScreenPoint(engine.Input.PointerPosition, out var hit)) return false;
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.GameObject == obj) return true;
        return false;
    }
}
