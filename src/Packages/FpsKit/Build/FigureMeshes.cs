using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The meshes of the figure's segments, each in its segment's own space and built once: rounded primitives
/// combined with one slot per material (slot order given with each).
/// </summary>
internal static class FigureMeshes
{
    private static readonly Vector3 Across = new(0f, 0f, 90f), Along = Vector3.Zero;

    /// <summary>Shirt, vest (the helmet's material), trousers: chest and round shoulders; the plate carrier with pouches; the belt and the pelvis below.</summary>
    public static Mesh Torso => torso.Value;

    /// <summary>Skin, helmet: head with nose and neck; the helmet's dome. The face looks along −Z.</summary>
    public static Mesh Head => head.Value;

    /// <summary>Shirt: the upper arm from the shoulder (0.28 above the segment's centre) to the elbow.</summary>
    public static Mesh UpperArm => upperArm.Value;

    /// <summary>Shirt, skin: the forearm from the elbow, with or without its hand.</summary>
    public static Mesh Forearm => forearm.Value;
    public static Mesh ForearmWithHand => forearmWithHand.Value;

    /// <summary>Trousers: the thigh from the hip (0.45 above the segment's centre) to the knee.</summary>
    public static Mesh Thigh => thigh.Value;

    /// <summary>Trousers, gear: the shin from the knee and the boot on the ground (0.47 below the knee).</summary>
    public static Mesh Shin => shin.Value;

    // Cylinders and boxes but for the helmet's dome: a crowd's vertices cost on a software rasteriser.
    private static readonly Lazy<Mesh> torso = new(() => Mesh.Combine("figure torso",
        MeshPart.At(Mesh.Box, new Vector3(0f, -0.02f, 0f), new Vector3(0.38f, 0.44f, 0.2f)),
        MeshPart.At(Mesh.Cylinder, new Vector3(0f, 0.19f, 0f), new Vector3(0.2f, 0.29f, 0.19f), Across),
        MeshPart.At(Mesh.Box, new Vector3(0f, 0.03f, 0f), new Vector3(0.42f, 0.34f, 0.25f), 1),
        MeshPart.At(Mesh.Box, new Vector3(-0.09f, -0.07f, -0.14f), new Vector3(0.11f, 0.11f, 0.05f), 1),
        MeshPart.At(Mesh.Box, new Vector3(0.09f, -0.07f, -0.14f), new Vector3(0.11f, 0.11f, 0.05f), 1),
        MeshPart.At(Mesh.Box, new Vector3(0f, -0.26f, 0f), new Vector3(0.37f, 0.07f, 0.23f), 2),
        MeshPart.At(Mesh.Box, new Vector3(0f, -0.36f, 0f), new Vector3(0.35f, 0.14f, 0.21f), 2)));

    private static readonly Lazy<Mesh> head = new(() => Mesh.Combine("figure head",
        MeshPart.At(Mesh.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(0.2f, 0.13f, 0.22f)),
        MeshPart.At(Mesh.Box, new Vector3(0f, -0.04f, -0.11f), new Vector3(0.04f, 0.06f, 0.04f)),
        MeshPart.At(Mesh.Sphere, new Vector3(0f, 0.045f, 0.005f), new Vector3(0.28f, 0.22f, 0.3f), 1)));

    private static readonly Lazy<Mesh> upperArm = new(() => Mesh.Combine("figure upper arm",
        MeshPart.At(Mesh.Cylinder, new Vector3(0f, 0.14f, 0f), new Vector3(0.13f, 0.15f, 0.13f), Along)));

    private static readonly Lazy<Mesh> forearm = new(() => Mesh.Combine("figure forearm", ForearmParts(false)));
    private static readonly Lazy<Mesh> forearmWithHand = new(() => Mesh.Combine("figure forearm and hand", ForearmParts(true)));

    private static MeshPart[] ForearmParts(bool hand)
    {
        var sleeve = MeshPart.At(Mesh.Box, new Vector3(0f, -0.12f, 0f), new Vector3(0.1f, 0.25f, 0.1f));
        return hand ? [sleeve, MeshPart.At(Mesh.Box, new Vector3(0f, -0.29f, -0.01f), new Vector3(0.08f, 0.1f, 0.095f), 1)] : [sleeve];
    }

    private static readonly Lazy<Mesh> thigh = new(() => Mesh.Combine("figure thigh",
        MeshPart.At(Mesh.Cylinder, new Vector3(0f, 0.23f, 0f), new Vector3(0.17f, 0.24f, 0.19f), Along)));

    private static readonly Lazy<Mesh> shin = new(() => Mesh.Combine("figure shin",
        MeshPart.At(Mesh.Box, new Vector3(0f, -0.18f, 0.005f), new Vector3(0.14f, 0.36f, 0.15f)),
        MeshPart.At(Mesh.Box, new Vector3(0f, -0.41f, -0.04f), new Vector3(0.13f, 0.12f, 0.25f), 1)));
}
