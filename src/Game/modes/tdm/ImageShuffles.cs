using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The opponent-avatar shuffle of the team-deathmatch match making: 3 s after the scene starts the avatar
/// flickers through random faces for <see cref="shuffleDelay"/> seconds, with the match-making tick, and
/// then settles on <see cref="selectedAvatar"/>.
/// </summary>
public class ImageShuffles : Behaviour
{
    private const float ShuffleStartSeconds = 3f;
    private const int Candidates = 8;   // the shuffle shows the first eight avatars

    public List<Sprite> avatars = new();
    public Image? avatarContainer;
    public Sprite? selectedAvatar;
    public float shuffleDelay = 2f;
    public bool isShuffling;

    protected override void OnStart()
    {
        avatarContainer = GetComponent<Image>();
        Invoke(nameof(StartShuffle), ShuffleStartSeconds);
    }

    public void StartShuffle() => isShuffling = true;

    protected override void OnFrame()
    {
        if (!isShuffling) return;
        var sound = SoundManger.instance.Alive() ? SoundManger.instance : null;
        if (shuffleDelay > 0f)
        {
            sound?.TdmMatchMakingClip();
            shuffleDelay -= Time.Delta;
            var count = Math.Min(Candidates, avatars.Count);
            if (avatarContainer is not null && count > 0) avatarContainer.Sprite = avatars[Rand.Range(0, count)];
        }
        else
        {
            sound?.TdmMatchMakingStop();
            if (avatarContainer is not null) avatarContainer.Sprite = selectedAvatar;
        }
    }
}
