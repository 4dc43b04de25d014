using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The camera that rides the kill camera's bullet: it closes in on its target and hides itself within 3 units of it.</summary>
public class ActionCamManager : Behaviour
{
    public const float HideDistance = 3f;

    public static ActionCamManager? instance;

    public GameObject? ActionCam;
    public float speed = 2f;
    public Transform? target;

    protected override void OnStart()
    {
        instance = this;
        ActionCam?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (target.Alive() && System.Numerics.Vector3.Distance(Transform.Position, target!.Position) > HideDistance)
        {
            Transform.MoveTowards(target.Position, speed * Time.Delta);
            Log.Write("this is aciton cam manger");
        }
        else GameObject.SetActive(false);
    }
}
