/*
 * Builds a small fixed scene of a camera, a light, a sand plane and a striped crate. It takes no
 * input and returns nothing; the objects are simply created.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>A camera over sand with a crate in the sun: what the scenes without content of their own show.</summary>
internal static class PlainBackdrop
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 2.5f, 8f);
        // Aims at a height of 1, a little above the crate's centre at 0.75.
        camera.Transform.LookAt(new Vector3(0, 1f, 0));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.Euler(-50f, 30f, 0f);
        Primitives.Create(PrimitiveType.Plane, new Material(Color.White, TextureSpec.Noise(new Color(0.76f, 0.66f, 0.48f), new Color(0.62f, 0.52f, 0.36f))),
            Vector3.Zero, new Vector3(60f, 1f, 60f), name: "Sand");
        // The centre height is half of the 1.5 size, so the crate's base rests on the plane at y =
        // 0.
        Primitives.Create(PrimitiveType.Box, new Material(Color.White, TextureSpec.Stripes(new Color(0.55f, 0.38f, 0.2f), new Color(0.42f, 0.28f, 0.14f))),
            new Vector3(0, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), name: "Crate");
    }
}
