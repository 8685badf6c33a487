using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The tutorial hand of a level: a pointing hand hovering over the car to tap first, bobbing
/// down and up as if tapping. The level's first launch hides it.
/// </summary>
public sealed class HandTutorial : MonoBehaviour
{
    /// <summary>The hand's model, moved up and down under the hand's object.</summary>
    public Transform? model;

    /// <summary>Height of one bob, in units.</summary>
    public float bobHeight = 0.45f;

    /// <summary>Bobs per second of real time.</summary>
    public float bobRate = 1.2f;

    private static Mesh? _mesh;

    protected override void Update()
    {
        if (model is null) return;
        // Real time, so the hand keeps a calm pace whatever the game's speed.
        float phase = Time.unscaledTime * bobRate;
        float k = 0.5f - 0.5f * MathF.Cos(phase * MathF.PI * 2f);
        model.localPosition = new Vector3(0f, bobHeight * (1f - k), 0f);
    }

    /// <summary>A detached hand object; its fingertip is at the object's origin when fully down.</summary>
    public static GameObject Create(string name = "HandTutorial")
    {
        var root = new GameObject(name);
        var hand = root.AddComponent<HandTutorial>();
        var model = new GameObject("Model");
        model.AddComponent<MeshFilter>().mesh = _mesh ??= BuildMesh();
        model.AddComponent<MeshRenderer>().color = Color.white;
        model.transform.SetParent(root.transform, false);
        hand.model = model.transform;
        return root;
    }

    /// <summary>A chunky cartoon hand pointing down at the board, seen from the camera's side.</summary>
    private static Mesh BuildMesh()
    {
        var skin = Color.FromHex("#FFD9B8");
        var cuff = Color.FromHex("#2F7BEA");
        var outline = Color.FromHex("#C98F6A");
        return new MeshBuilder()
            .AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(0.26f, 0.9f, 0.26f), skin)        // pointing finger
            .AddBox(new Vector3(0f, 0.12f, 0f), new Vector3(0.22f, 0.12f, 0.22f), outline)     // fingertip
            .AddBox(new Vector3(0.05f, 1.25f, 0.02f), new Vector3(0.8f, 0.7f, 0.45f), skin)    // palm and folded fingers
            .AddBox(new Vector3(0.5f, 1.15f, 0.02f), new Vector3(0.22f, 0.45f, 0.3f), skin)    // thumb
            .AddBox(new Vector3(0.05f, 1.8f, 0.02f), new Vector3(0.7f, 0.35f, 0.4f), cuff)     // sleeve cuff
            .ToMesh("HandTutorial");
    }
}
