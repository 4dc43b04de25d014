using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Hides <see cref="planecutseneObj"/> when its object first starts.</summary>
public sealed class ObjectDeactivator : Behaviour
{
    public GameObject? planecutseneObj;

    protected override void OnStart() => planecutseneObj?.SetActive(false);
}

/// <summary>A companion's look: its renderer, the materials it wears now and the ones it changes to, and its animator.</summary>
public sealed class CompanionMats : Behaviour
{
    private static CompanionMats? _instance;

    public static CompanionMats? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public MeshRenderer? renderer;
    public Material[] newMats = [];
    public Material[] oldMats = [];
    public Animator? animator;

    protected override void OnLoad()
    {
        instance = this;
        animator ??= GetComponent<Animator>();
    }

    protected override void OnStart()
    {
        if (renderer is not null) renderer.Enabled = true;
    }
}
