using System.Collections;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The player's weapons by kit slot: 0 to 2 the kit's own, 3 and up the store's in the store's order. It
/// keeps the first and the current weapon, the owned flags, selection (a short lower-and-draw sequence),
/// pick-up, and cycling with the wheel and the number keys.
/// </summary>
public sealed class WeaponInventory : Behaviour
{
    /// <summary>The profile key of the equipped store weapon.</summary>
    public const string EquippedWeaponKey = "equipedWeapon";
    /// <summary>Seconds the weapon in hand takes to go down before the next one is drawn.</summary>
    public const float LowerTime = 0.15f;

    /// <summary>Every weapon, index = kit slot.</summary>
    public List<PlayerWeapon> weaponOrder = new();
    /// <summary>Designer-set weapon owned from the start; replaced at start by the equipped store weapon.</summary>
    public int firstWeapon;
    /// <summary>The weapon in the player's hands (or being drawn).</summary>
    public int currentWeapon = -1;
    public PlayerInputState? input;

    private Sequence? selecting;
    private bool drawn;
    // The weapon shown in the hands, which the game may have moved currentWeapon away from before a selection.
    private PlayerWeapon? inHand;

    public PlayerWeapon? Current => currentWeapon >= 0 && currentWeapon < weaponOrder.Count ? weaponOrder[currentWeapon] : null;

    /// <summary>True while a selection sequence is lowering or drawing.</summary>
    public bool IsSwitching => selecting is { IsRunning: true };

    /// <summary>The weapon in hand is drawn and ready.</summary>
    public bool IsReady => drawn && !IsSwitching && Current is not null;

    public bool IsValidSlot(int n) => n >= 0 && n < weaponOrder.Count && weaponOrder[n] is not null;

    protected override void OnLoad()
    {
        input ??= GetComponentInParent<PlayerInputState>();
        for (var i = 0; i < weaponOrder.Count; i++)
        {
            var w = weaponOrder[i];
            if (w is null) continue;
            w.weaponNumber = i;
            w.inventory = this;
            w.GameObject.SetActive(false);
        }
    }

    /// <summary>Player creation: the designer's first weapon is owned, then the equipped store weapon becomes the first weapon and is drawn.</summary>
    protected override void OnStart()
    {
        if (IsValidSlot(firstWeapon)) weaponOrder[firstWeapon].haveWeapon = true;
        firstWeapon = Prefs.GetInt(EquippedWeaponKey, 0) + WeaponCatalog.KitSlots;
        Log.Write("selected first weapon " + firstWeapon);
        if (!IsValidSlot(firstWeapon))
        {
            Log.Write($"weapon inventory: no weapon in slot {firstWeapon}; drawing the first owned weapon instead");
            firstWeapon = FirstOwned();
            if (firstWeapon < 0) return;
        }
        weaponOrder[firstWeapon].haveWeapon = true;
        StartSequence(SelectWeapon(firstWeapon));
    }

    private int FirstOwned()
    {
        for (var i = 0; i < weaponOrder.Count; i++)
            if (weaponOrder[i] is { haveWeapon: true }) return i;
        return -1;
    }

    /// <summary>Starts the selection of weapon <paramref name="n"/> (the game's callers start <see cref="SelectWeapon"/> themselves).</summary>
    public void Select(int n)
    {
        if (!IsValidSlot(n) || !GameObject.ActiveInHierarchy) return;
        StartSequence(SelectWeapon(n));
    }

    /// <summary>Makes weapon <paramref name="n"/> the one in hand: lowers the current weapon, then draws <paramref name="n"/>.</summary>
    public IEnumerator SelectWeapon(int n)
    {
        if (!IsValidSlot(n)) yield break;
        if (selecting is { IsRunning: true }) StopSequence(selecting);
        selecting = StartSequence(Switch(n));
        yield return selecting;
    }

    private IEnumerator Switch(int n)
    {
        var next = weaponOrder[n];
        var old = inHand;
        drawn = false;
        if (old is not null && old != next && old.GameObject.ActiveSelf)
        {
            old.Holster();
            yield return new WaitSeconds(LowerTime);
            old.GameObject.SetActive(false);
        }
        currentWeapon = n;
        inHand = next;
        next.selectable = true;
        next.GameObject.SetActive(true);
        next.Draw();
        KitSeams.Hud?.WeaponSelected(n);
        KitSeams.Hud?.ClipSize(next.bulletsPerClip);
        if (next.drawTime > 0f) yield return new WaitSeconds(next.drawTime);
        drawn = true;
    }

    /// <summary>
    /// Picks weapon <paramref name="n"/> up: unless it is already the first weapon, it becomes the first and
    /// the current weapon, owned and selectable by cycling, and is drawn.
    /// </summary>
    public void PickUpWeapon(int n)
    {
        if (n == firstWeapon || !IsValidSlot(n)) return;
        firstWeapon = n;
        var w = weaponOrder[n];
        w.haveWeapon = true;
        w.selectable = true;
        Select(n);
    }

    /// <summary>The next owned weapon after the current one in slot order (<paramref name="step"/> +1 or −1), wrapping.</summary>
    public int NextOwned(int step)
    {
        var count = weaponOrder.Count;
        if (count == 0) return -1;
        var from = currentWeapon < 0 ? 0 : currentWeapon;
        for (var k = 1; k <= count; k++)
        {
            var i = ((from + step * k) % count + count) % count;
            if (weaponOrder[i] is { haveWeapon: true }) return i;
        }
        return -1;
    }

    /// <summary>The <paramref name="number"/>-th owned weapon (1-based, slot order), or −1.</summary>
    public int OwnedByNumber(int number)
    {
        if (number < 1) return -1;
        var k = 0;
        for (var i = 0; i < weaponOrder.Count; i++)
            if (weaponOrder[i] is { haveWeapon: true } && ++k == number) return i;
        return -1;
    }

    protected override void OnFrame()
    {
        var cur = Current;
        if (cur is not null)
        {
            KitSeams.Hud?.ClipSize(cur.bulletsPerClip);
            KitSeams.Hud?.RoundsLeft(cur.bulletsLeft);
        }
        if (input is null || IsSwitching) return;
        var target = -1;
        if (input.weaponNumber > 0) target = OwnedByNumber(input.weaponNumber);
        else if (input.weaponScroll != 0) target = NextOwned(Math.Sign(input.weaponScroll));
        if (target >= 0 && target != currentWeapon) Select(target);
    }
}
