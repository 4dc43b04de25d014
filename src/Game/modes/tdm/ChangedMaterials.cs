using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The enemies' respawn look: the marked and the normal material sets, and the animator beside them.</summary>
public sealed class ChangedMaterials : Behaviour
{
    private static ChangedMaterials? _instance;

    public static ChangedMaterials? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public Material?[] newMat = [];
    public Material?[] oldMat = [];
    public int currentMat;
    public MeshRenderer? rend;

    protected override void OnLoad() => instance = this;

    protected override void OnStart()
    {
        if (rend is not null) rend.Enabled = true;
    }
}
