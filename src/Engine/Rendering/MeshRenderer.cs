using System.Numerics;

namespace Dustline.Engine;

/// <summary>Draws a mesh at its object's transform with one material per slot of the mesh.</summary>
public sealed class MeshRenderer : Component
{
    internal int sceneIndex = -1;
    private RenderScene? scene;

    // Standing still: how long, where, and the groups of settled geometry that draw it (see SettledGeometry).
    internal Matrix4x4 lastWorld;
    internal int stillFrames;
    internal int settleAfter = SettledGeometry.SettleFrames;
    internal bool settled;
    internal Matrix4x4 settledWorld;
    internal Mesh? settledMesh;
    internal SettledGroup[] settledIn = [];

    public Mesh Mesh = Mesh.Box;
    /// <summary>One material per mesh slot; slots past the end of the array use its last material.</summary>
    public Material[] Materials = [new Material()];
    public bool Enabled = true;
    /// <summary>Casts a soft blob shadow on the receivers below it (while quality shadows are on).</summary>
    public bool CastShadows;
    /// <summary>Takes the blob shadows of casters above it (floors, ground, decks).</summary>
    public bool ReceiveShadows;
    /// <summary>
    /// Part of the drawing camera's view model (a first-person weapon): drawn after the world over a cleared
    /// depth with the camera's <see cref="Camera.ViewModelFieldOfView"/>, so it never reaches into walls; drawn
    /// only while a camera above it in the hierarchy is the one drawing, and never settled into the level's batches.
    /// </summary>
    public bool ViewModel;

    /// <summary>The material of the first slot.</summary>
    public Material Material
    {
        get => Materials[0];
        set
        {
            if (Materials.Length == 0) Materials = [value];
            else Materials[0] = value;
        }
    }

    /// <summary>The material drawn in slot <paramref name="slot"/>.</summary>
    public Material MaterialFor(int slot) => Materials.Length == 0 ? RenderScene.FallbackMaterial : Materials[Math.Min(slot, Materials.Length - 1)];

    /// <summary>The world box around the mesh as placed now.</summary>
    public Aabb WorldBounds => Mesh.Bounds.TransformedBy(Transform.LocalToWorld);

    public bool IsVisible => Enabled && sceneIndex >= 0;

    internal override void EngineActivated()
    {
        scene = RenderScene.Of(GameObject.world.Runtime);
        scene.Add(this);
    }

    internal override void EngineDeactivated() => scene?.Remove(this);

    internal override void ResetCopiedState()
    {
        sceneIndex = -1;
        scene = null;
        stillFrames = 0;
        settleAfter = SettledGeometry.SettleFrames;
        settled = false;
        settledMesh = null;
        settledIn = [];
    }
}
