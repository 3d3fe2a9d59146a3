using System.Globalization;
using System.Numerics;
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>Stateless helpers the screens, the crowd and the kit share; those that need input, random numbers or the host take the runtime.</summary>
public static class Utils
{
    /// <summary>Where <see cref="Rate"/> sends the player; the application identifier is appended.</summary>
    public const string StorePageAddress = "https://play.google.com/store/apps/details?id=";

    public static Vector2 GetScreenCenter(Runtime runtime) => new(runtime.Input.ScreenWidth * 0.5f, runtime.Input.ScreenHeight * 0.5f);

    public static float GetScreenRatio(Runtime runtime) => runtime.Input.ScreenWidth / (float)runtime.Input.ScreenHeight;

    /// <summary>The nearest node strictly closer than <paramref name="limitDistance"/>; ties keep the earlier entry.</summary>
    public static SceneNode? GetClosestTransformInArray(SceneNode source, SceneNode[] objectsArray, float limitDistance) =>
        GetClosestTransformInArray(source.Position, objectsArray, objectsArray.Length, limitDistance);

    /// <summary>The same from a place, over the first <paramref name="count"/> entries, for callers that reuse one array.</summary>
    public static SceneNode? GetClosestTransformInArray(Vector3 p, SceneNode[] objectsArray, int count, float limitDistance)
    {
        int best = -1;
        float bestDistance = limitDistance;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.Distance(p, objectsArray[i].Position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best < 0 ? null : objectsArray[best];
    }

    public static int GetClosestVectorIndexInArray(Vector3 source, Vector3[] objectsArray, float limitDistance)
    {
        int best = -1;
        float bestDistance = limitDistance;
        for (int i = 0; i < objectsArray.Length; i++)
        {
            float d = Vector3.Distance(source, objectsArray[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    public static SceneNode[] ColliderToTransformArray(Collider[] colliders)
    {
        var nodes = new SceneNode[colliders.Length];
        for (int i = 0; i < colliders.Length; i++) nodes[i] = colliders[i].Node;
        return nodes;
    }

    public static SceneObject GetRandomObjectFromArray(Runtime runtime, SceneObject[] objectsArray) => objectsArray[runtime.Random.Range(0, objectsArray.Length)];

    public static SceneObject GetRandomObjectFromList(Runtime runtime, List<SceneObject> objectsArray) => objectsArray[runtime.Random.Range(0, objectsArray.Count)];

    /// <summary>Up to 999 the plain number; up to 999 999 thousands, a space and the last three digits; above that nothing.</summary>
    public static string FormatAmountString(int amount)
    {
        if (amount <= 999) return amount.ToString(CultureInfo.InvariantCulture);
        if (amount > 999999) return "";
        var digits = amount.ToString(CultureInfo.InvariantCulture);
        return (amount / 1000).ToString(CultureInfo.InvariantCulture) + " " + digits[^3..];
    }

    public static void EnableCG(ScreenGroup cg)
    {
        cg.alpha = 1;
        cg.interactable = true;
        cg.blocksRaycasts = true;
    }

    public static void DisableCG(ScreenGroup cg)
    {
        cg.alpha = 0;
        cg.interactable = false;
        cg.blocksRaycasts = false;
    }

    public static void HideAllCGs(ScreenGroup[] cgs, ScreenGroup? toShow)
    {
        foreach (var cg in cgs)
        {
            if (cg == toShow) EnableCG(cg);
            else DisableCG(cg);
        }
    }

    /// <summary>Far above any picture a game reads.</summary>
    const long MaxImageBytes = 64 << 20;

    /// <summary>Reads and decodes an image file; a missing file is logged and gives none, and so does one that is no
    /// file to read (a folder, a device, a pipe) or is too large.</summary>
    public static Texture? LoadTexture(Runtime runtime, string path)
    {
        if (!File.Exists(path))
        {
            Log.Info("File does not exist ");
            return null;
        }
        byte[] bytes;
        try { bytes = ContentFile.ReadBytes(path, MaxImageBytes); }
        catch (ContentException e)
        {
            Log.Warning(e.Message);
            return null;
        }
        var texture = new Texture(1, 1) { name = Path.GetFileName(path) };
        var decoded = runtime.Host.DecodeImage(bytes, texture.name);
        if (decoded != null) texture.Resize(decoded.Width, decoded.Height, decoded.Pixels);
        return texture;
    }

    public static Texture GetColoredTexture(Color color)
    {
        var texture = new Texture(100, 100);
        var pixels = new Color[100 * 100];
        Array.Fill(pixels, color);
        texture.SetPixels(pixels);
        return texture;
    }

    public static void Rate(Runtime runtime) => runtime.OpenUrl(StorePageAddress + runtime.ApplicationIdentifier);
}

public static class TransformExtension
{
    /// <summary>Detaches every child at once (the count drops to 0 in this call) and schedules each for destruction.</summary>
    public static void Clear(this SceneNode parent)
    {
        while (parent.ChildCount > 0)
        {
            var child = parent.GetChild(0);
            child.SetParent(null);
            SceneObject.Destroy(child.SceneObject);
        }
    }
}

public static class VectorExtension
{
    public static Vector3 With(this Vector3 v, float? x = null, float? y = null, float? z = null) =>
        new(x ?? v.X, y ?? v.Y, z ?? v.Z);
}

public static class InterfaceUtility
{
    public static bool HasInterface<T>(SceneObject objectToInspect) where T : class
    {
        // Every soldier asks this at every trigger it touches: counted through, the list is not walked by a boxed enumerator.
        var components = objectToInspect.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && !components[i].IsDestroyed) return true;
        return false;
    }
}

public static class ColliderExtension
{
    public static bool HasInterface<T>(this Collider col) where T : class => InterfaceUtility.HasInterface<T>(col.SceneObject);
}
