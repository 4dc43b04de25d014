using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>One line of the kill feed.</summary>
public readonly record struct KillLine(string Killer, Color KillerColor, string Weapon, string Victim, Color VictimColor, bool Head);

/// <summary>
/// The kill feed: the latest kills, newest on top, each as killer, weapon, a head-shot mark and victim, for
/// <see cref="ShowSeconds"/> of real time and fading over its last second. It also reports the player's own
/// death, naming the last character that hit the player.
/// </summary>
public sealed class KillFeed : Behaviour
{
    public const float ShowSeconds = 5f;
    public const float FadeSeconds = 1f;

    private static KillFeed? instance;

    /// <summary>The player's side and the other side (names in the match and the campaign).</summary>
    public Color friendColor = new(0.45f, 0.68f, 1f);
    public Color foeColor = new(1f, 0.42f, 0.34f);
    public Color weaponColor = new(0.85f, 0.85f, 0.82f);

    /// <summary>The rows, top first, with their labels and head marks (built by the HUD's builder).</summary>
    public GameObject[] rows = [];
    public Label[] killers = [];
    public Label[] weapons = [];
    public Label[] victims = [];
    public Image[] heads = [];

    /// <summary>Whether the feed reports the player's own death itself (off where another program reports it).</summary>
    public bool reportsOwnDeath = true;

    private readonly List<(KillLine line, double at)> lines = new();
    private PlayerBody? player;
    private Transform? lastHitBy;

    public static KillFeed? Instance => instance is { IsAlive: true } ? instance : null;

    /// <summary>The lines on show, newest first.</summary>
    public IEnumerable<KillLine> Lines => lines.Select(l => l.line);

    /// <summary>How many lines on show carry the head-shot mark.</summary>
    public int HeadMarksShown => lines.Count(l => l.line.Head);

    /// <summary>The player as the feed names it: the registered name, else "You".</summary>
    public static string PlayerName => Prefs.GetString(ProfileKeys.UserName, "") is { Length: > 0 } n ? n.Trim() : "You";

    protected override void OnLoad()
    {
        instance = this;
        foreach (var r in rows) r.SetActive(false);
    }

    protected override void OnStart()
    {
        player = Objects.FindOfType<PlayerBody>(includeInactive: true);
        if (player is null) return;
        player.Damaged += OnPlayerHit;
        player.Died += OnPlayerDied;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (player is null) return;
        player.Damaged -= OnPlayerHit;
        player.Died -= OnPlayerDied;
    }

    private void OnPlayerHit(PlayerHit hit)
    {
        if (hit.Attacker.Alive()) lastHitBy = hit.Attacker;
    }

    private void OnPlayerDied(PlayerBody body)
    {
        if (!reportsOwnDeath) return;
        var (name, friend) = CharacterName(lastHitBy);
        Add(new KillLine(name, SideColor(friend), WeaponOf(lastHitBy?.GetComponentInParent<SquadBrain>()?.health), PlayerName, SideColor(true), false));
    }

    /// <summary>
    /// A side's name colour: the feed's own lighter blue and red, or under a colour-blind preset the preset's team
    /// colour lightened the same way, so names stay readable on the dark rows.
    /// </summary>
    public Color SideColor(bool friend) => MeaningColors.Preset == ColorPreset.None
        ? friend ? friendColor : foeColor
        : Color.Lerp(MeaningColors.Of(friend ? ColorRole.TeamBlue : ColorRole.TeamRed), Color.White, 0.3f);

    /// <summary>The feed's name for a character and whether it is on the player's side.</summary>
    public static (string Name, bool Friend) CharacterName(Transform? who)
    {
        if (who is null) return ("Enemy", false);
        if (who.GetComponent<PlayerBody>() is not null) return (PlayerName, true);
        if (who.GetComponentInParent<SquadBrain>() is { } bot) return (BotName(bot.health, bot.GameObject.Name), bot.Team == SquadTeam.Blue);
        if (who.GetComponentInParent<NpcBody>() is { } npc) return npc.countsAsEnemy ? ("Enemy", false) : ("Ally", true);
        return ("Enemy", false);
    }

    /// <summary>A bot's name without the suffix its respawned copy carries.</summary>
    public static string BotName(string objectName) => objectName.Replace("(Clone)", "", StringComparison.Ordinal).Trim();

    /// <summary>The person whose commands play a bot's body, where one does, and the weapon in their hands; a
    /// hosted match sets it.</summary>
    public static Func<BotHealth, (string Name, string Weapon)?>? PersonPlaying;

    /// <summary>A bot's name in the feed: the person playing its body, else its own.</summary>
    public static string BotName(BotHealth? body, string objectName) => Person(body)?.Name ?? BotName(objectName);

    /// <summary>What a bot's body fires, as the feed names it: the person's weapon, else the bots' own.</summary>
    public static string WeaponOf(BotHealth? body) => Person(body)?.Weapon ?? CombatFeed.NpcWeapon;

    private static (string Name, string Weapon)? Person(BotHealth? body) => body is null ? null : PersonPlaying?.Invoke(body);

    /// <summary>Puts <paramref name="line"/> on top; the oldest beyond the rows goes.</summary>
    public void Add(KillLine line)
    {
        lines.Insert(0, (line, Time.RealNow));
        if (lines.Count > Math.Max(1, rows.Length)) lines.RemoveAt(lines.Count - 1);
        Log.Write($"kill feed: {line.Killer} [{line.Weapon}]{(line.Head ? " head" : "")} {line.Victim}");
        Show();
    }

    protected override void OnFrame()
    {
        if (lines.Count == 0) return;
        var now = Time.RealNow;
        var gone = false;
        for (var i = lines.Count - 1; i >= 0; i--)
            if (now - lines[i].at >= ShowSeconds) { lines.RemoveAt(i); gone = true; }
        if (gone || lines.Count > 0) Show();
    }

    private void Show()
    {
        var now = Time.RealNow;
        for (var i = 0; i < rows.Length; i++)
        {
            var on = i < lines.Count;
            if (rows[i].ActiveSelf != on) rows[i].SetActive(on);
            if (!on) continue;
            var (line, at) = lines[i];
            var alpha = (float)Math.Clamp((ShowSeconds - (now - at)) / FadeSeconds, 0.0, 1.0);
            Set(killers, i, line.Killer, line.KillerColor, alpha);
            Set(weapons, i, line.Weapon, weaponColor, alpha);
            Set(victims, i, line.Victim, line.VictimColor, alpha);
            if (i < heads.Length)
            {
                heads[i].GameObject.SetActive(line.Head);
                heads[i].Color = heads[i].Color.WithAlpha(alpha * 0.95f);
            }
        }
    }

    private static void Set(Label[] labels, int i, string text, Color color, float alpha)
    {
        if (i >= labels.Length) return;
        if (labels[i].Text != text) labels[i].Text = text;
        labels[i].Color = color.WithAlpha(alpha);
    }
}
