/*
 * Chooses the local player's targets and shows them. UpdateFocusTarget finds an object to interact
 * with; UpdateAutoTarget settles the enemy from the current target, the lock and the nearby
 * alerts, which CheckNearbyAlerts trims before RelockNearbyAlerts refills them. The autoTarget and
 * lockedTarget setters tell the scripts of changes, and locking also sets the auto target.
 * CheckFocusTarget and CheckAutoTarget drop targets that have become null. The alert scans stop at
 * the first object out of range, so they rely on SortedObjs running from near to far.
 */
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

// The local player's targets: the focus, the automatic target, the locked target and the nearby alerts, with
// their ground rings and the lock line.
public partial class PlayerView
{
    private const int HARM = 4;

    private IObj? m_AutoTarget;
    private IObj? m_AlertTarget;
    private IObj? m_LockedTarget;
    /// <summary>
    /// The scans add only Human enemies here; other enemies can still be returned as the choice.
    /// </summary>
    private readonly List<IObj> m_NearbyAlerts = new();
    private Transform? m_SelfAura;
    private Transform? m_TarAura;
    private Transform? m_FocusAura;
    private LineRenderer? m_LockedLine;

    public IReadOnlyList<IObj> nearbyAlerts => m_NearbyAlerts;

    public IObj? alertTarget => m_AlertTarget;

    public IObj? autoTarget
    {
        get => m_AutoTarget;
        set
        {
            // Compared by reference, so TARGET_CHANGED goes out only on a real change; id 0 stands
            // for no target.
            if (ReferenceEquals(m_AutoTarget, value))
                return;
            m_AutoTarget = value;
            StageCtrl.SendLuaEvent("TARGET_CHANGED", (float)(StageCtrl.P?.id ?? 0), (float)(value?.id ?? 0));
        }
    }

    public IObj? lockedTarget
    {
        get => m_LockedTarget;
        set
        {
            if (ReferenceEquals(m_LockedTarget, value))
                return;
            m_LockedTarget = value;
            // Both rings go first, because CreateAuraPair keeps an existing target ring, and the
            // lock and the plain target use differently named ones.
            RecycleAura(ref m_SelfAura);
            RecycleAura(ref m_TarAura);
            if (value is not null)
            {
                // Runs before the lock event, so the scripts hear TARGET_CHANGED first and
                // TARGET_LOCKED after it.
                autoTarget = value;
                StageCtrl.SendLuaEvent("TARGET_LOCKED", (float)value.id);
                CreateLockAura(value);
            }
            else
            {
                StageCtrl.SendLuaEvent("TARGET_LOCKED");
                // Unlocking leaves the auto target in place, so it gets its plain ring back and
                // the lock line is hidden.
                if (m_AutoTarget is not null)
                    CreateTarAura(m_AutoTarget);
            }
        }
    }

    private static bool IsEnemy(IObj self, IObj? target) => TARSet.IsSet(self, target, HARM);

    private static int AlertAmount => StageCtrl.P?.autoTargetAmount ?? 0;

    public void UpdateFocusTarget()
    {
        // An exact type test: a class derived from Player is turned away too.
        if (obj is not { } self || self.GetType() != typeof(Player) || entity is not CActor actor)
            return;
        IObj? candidate = null;
        if (m_AutoMode)
        {
            // In auto mode the focus follows the target preset for the action, with no scan of its
            // own.
            var preset = actor.Content.presetTarget;
            if (preset is IEntity pe && ObjectExt.CanInteract(self, pe))
                candidate = preset;
        }
        else
        {
            // Returns without clearing, so the focus stays as it is while the player moves by
            // itself or acts.
            if ((self is Role { autoMove: true }) || !actor.Content.idle)
                return;
            var circle = new Shape2D(self.coord, m_FocusRadius);
            var sorted = StageCtrl.Instance?.SortedObjs;
            for (var i = 0; sorted is not null && i < sorted.Count; i++)
            {
                var o = sorted[i];
                if (o is IEntity oe && ObjectExt.CanInteract(self, oe) && TargetAlg.IsTargetInRange(o, circle))
                {
                    candidate = o;
                    break;
                }
            }
        }
        // Read before the assignment below, because the event also carries the id of the old
        // focus.
        var previous = StageCtrl.rawFocus;
        if (ReferenceEquals(candidate, previous))
            return;
        StageCtrl.focus = candidate;
        StageCtrl.SendLuaEvent("FOCUS_CHANGED", (float)self.id, (float)(candidate?.id ?? 0), (float)(previous?.id ?? 0));
        if (candidate is null)
        {
            RecycleAura(ref m_FocusAura);
            return;
        }
        // A ring left from the last focus is used again and only resized and moved.
        m_FocusAura ??= ObjCtrl.CreateFootAura("FocusAura");
        if (m_FocusAura)
        {
            ObjCtrl.InitFootAura(m_FocusAura!, ObjectExt.GetOuterRadius(candidate), Color.White);
            UpdateFocusAura(candidate);
        }
    }

    public void CheckFocusTarget()
    {
        // Handles a focus that is still referenced but whose object is gone. This event carries
        // only the player's id and 0, without a previous id.
        if (StageCtrl.rawFocus is not { } focus || !focus.IsNull())
            return;
        StageCtrl.focus = null;
        StageCtrl.SendLuaEvent("FOCUS_CHANGED", (float)(StageCtrl.P?.id ?? 0), 0f);
        RecycleAura(ref m_FocusAura);
    }

    public void UpdateAutoTarget()
    {
        if (StageCtrl.P is not { } player)
            return;
        var current = player.Content.currTarget is { } t ? ObjectExt.GetRefObj(t) : null;
        // The focus is there to interact with, so it is not taken for an enemy target.
        if (ReferenceEquals(current, StageCtrl.rawFocus))
            current = null;
        IObj? result = null;
        var skipAlerts = false;
        if (current is not null && !ReferenceEquals(current, player) && ObjectExt.CanSelect(player, current)
            && IsEnemy(player, current))
        {
            // Aiming at another enemy gives up the lock.
            if (!ReferenceEquals(current, m_LockedTarget))
                lockedTarget = null;
            result = current;
            // In manual play with no alert places, a valid current enemy makes the scan needless.
            // The alert target then keeps its last value.
            skipAlerts = !m_AutoMode && AlertAmount < 1;
        }
        else
        {
            current = null;
        }
        if (!skipAlerts)
        {
            // Trims before the refill, so that enemies who left give up their places to new ones.
            CheckNearbyAlerts();
            var choice = RelockNearbyAlerts(false);
            // A lock that can still be selected within the vision range overrules the scan;
            // otherwise it is dropped.
            if (m_LockedTarget is { } locked && ObjectExt.CanSelect(player, locked)
                && TargetAlg.IsTargetInRange(player, locked, StageCtrl.clientVision))
                choice = locked;
            else
                lockedTarget = null;
            m_AlertTarget = choice;
            // The current enemy stays the auto target, even if the alert target is now another
            // one.
            if (current is null)
                result = choice;
        }
        // Compares with the old auto target, so it must come before the assignment below. Locking
        // has already set that field, so a fresh lock keeps its line.
        if (!ReferenceEquals(result, m_AutoTarget))
        {
            if (result is not null)
                CreateTarAura(result);
            else
                HideTarAura();
        }
        autoTarget = result;
    }

    public void CheckAutoTarget()
    {
        if (m_AutoTarget is null || !m_AutoTarget.IsNull())
            return;
        autoTarget = null;
        HideTarAura();
    }

    public void CheckNearbyAlerts()
    {
        if (m_NearbyAlerts.Count == 0 || StageCtrl.P is not { } player || obj is not { } self)
            return;
        var circle = new Shape2D(player.coord, StageCtrl.clientVision);
        // Runs backwards, because RemoveAt shifts the later items down: after removing index 2,
        // the old index 3 has already been checked.
        for (var i = m_NearbyAlerts.Count - 1; i >= 0; i--)
        {
            var o = m_NearbyAlerts[i];
            if (!TargetAlg.IsTargetInRange(o, circle) || !ObjectExt.CanAttack(self, o))
                m_NearbyAlerts.RemoveAt(i);
        }
    }

    /// <summary>Refills the nearby alerts; forced, it switches to other enemies and keeps the old ones after them.</summary>
    public IObj? RelockNearbyAlerts(bool forceRelock)
    {
        if (StageCtrl.P is not { } player)
            return null;
        var amount = AlertAmount;
        // A pooled list, which must go back through ReleasePool once the refill is done and not be
        // used afterwards.
        var ignore = TargetAlg.GetPool();
        if (forceRelock && amount > 0)
        {
            // The old alerts become the ignore list, so the scan passes them over and their places
            // are free for others.
            ignore.AddRange(m_NearbyAlerts);
            m_NearbyAlerts.Clear();
        }
        var choice = player.autoTargetFilter == TARFilter.Thinnest
            ? UpdateThinnestAlertTarget(ignore)
            : UpdateNearestAlertTarget(ignore);
        if (amount > 0)
        {
            if (!forceRelock)
            {
                SyncNearbyTargets();
            }
            else if (m_NearbyAlerts.Count == 0)
            {
                // No other enemy was found, so the old list goes back as it was and need not be
                // sent. The returned choice can be null all the same, since the scan passed these
                // over.
                m_NearbyAlerts.AddRange(ignore);
            }
            else if (m_NearbyAlerts.Count < amount)
            {
                // Old alerts fill the places left, after the new ones: with amount 3, old A, B, C
                // and new D, the list becomes D, A, B.
                for (var i = 0; i < ignore.Count && m_NearbyAlerts.Count < amount; i++)
                    m_NearbyAlerts.Add(ignore[i]);
                SyncNearbyTargets();
            }
        }
        TargetAlg.ReleasePool(ignore);
        return choice;
    }

    /// <summary>
    /// In auto mode entities that are not offensive are passed over too, so auto play does not pick
    /// a fight with them.
    /// </summary>
    private bool SkipAlert(IObj self, IObj o, List<IObj> ignore) =>
        ignore.Contains(o) || !IsEnemy(self, o) || !ObjectExt.CanAttack(self, o)
        || (m_AutoMode && o is IEntity { offensive: false });

    public IObj? UpdateNearestAlertTarget(List<IObj> ignore)
    {
        if (StageCtrl.P is not { } player || StageCtrl.Instance?.SortedObjs is not { } sorted)
            return null;
        var circle = new Shape2D(player.coord, StageCtrl.clientVision);
        // With amount 3 and 1 held, 2 places are free. Max covers an amount that has dropped below
        // the number held.
        var free = System.Math.Max(0, AlertAmount - m_NearbyAlerts.Count);
        IObj? choice = null;
        for (var i = 0; i < sorted.Count; i++)
        {
            var o = sorted[i];
            if (!TargetAlg.IsTargetInRange(o, circle))
                break;
            if (SkipAlert(player, o, ignore))
                continue;
            // Set before the tests for Human and free places, so the nearest enemy is chosen even
            // when it takes no place in the list.
            choice ??= o;
            if (o is not Human)
                continue;
            // The choice is known by now and the list is full, so looking further would change
            // nothing.
            if (free == 0)
                break;
            if (!m_NearbyAlerts.Contains(o))
            {
                m_NearbyAlerts.Add(o);
                free--;
            }
        }
        return choice;
    }

    public IObj? UpdateThinnestAlertTarget(List<IObj> ignore)
    {
        if (StageCtrl.P is not { } player || StageCtrl.Instance?.SortedObjs is not { } sorted)
            return null;
        var circle = new Shape2D(player.coord, StageCtrl.clientVision);
        var free = System.Math.Max(0, AlertAmount - m_NearbyAlerts.Count);
        IObj? choice = null;
        var lowest = int.MaxValue;
        for (var i = 0; i < sorted.Count; i++)
        {
            var o = sorted[i];
            if (!TargetAlg.IsTargetInRange(o, circle))
                break;
            if (o is not ILiving living || SkipAlert(player, o, ignore))
                continue;
            var hp = living.Health.GetValue();
            // Health 80, 30, 30 picks the second object: a tie keeps the nearer one. The null test
            // lets even int.MaxValue be chosen when nothing else is there.
            if (choice is null || hp < lowest)
            {
                choice = o;
                lowest = hp;
            }
            // Places are filled by distance, not by health. The scan goes on when they are used
            // up, since a weaker enemy may stand further off.
            if (o is Human && free > 0 && !m_NearbyAlerts.Contains(o))
            {
                m_NearbyAlerts.Add(o);
                free--;
            }
        }
        return choice;
    }

    /// <summary>Sends the nearby alerts' ids to the scripts as a list.</summary>
    public void SyncNearbyTargets()
    {
        var L = LuaCtrl.Begin("handle", out var top, out var handler);
        if (L == IntPtr.Zero)
            return;
        LuaExt.PushString(L, "UNITS_NEARBY");
        // The table is sent even when empty, so the scripts learn that no alert is left.
        LuaExt.CreateTable(L, m_NearbyAlerts.Count, 0);
        for (var i = 0; i < m_NearbyAlerts.Count; i++)
        {
            LuaExt.PushNumber(L, m_NearbyAlerts[i].id);
            // Lua lists start at 1, so item 0 goes to slot 1. The number lies on top of the stack,
            // which puts the table at -2.
            LuaExt.RawSetI(L, -2, i + 1);
        }
        LuaCtrl.Call(L, 2, 0, handler);
        LuaExt.SetTop(L, top);
    }

    public void CreateLockAura(IObj target)
    {
        // The line's active state also marks the lock: UpdateTarAura draws the line only while it
        // is active.
        if (m_LockedLine)
            m_LockedLine!.SceneObject.SetActive(true);
        else
            m_LockedLine = CreateLockedLine();
        CreateAuraPair(target, "SelfAura", "LockAura");
    }

    public void CreateTarAura(IObj target)
    {
        if (m_LockedLine)
            m_LockedLine!.SceneObject.SetActive(false);
        CreateAuraPair(target, null, "TarAura");
    }

    public void CreateAuraPair(IObj target, string? selfAura, string targetAura)
    {
        // Only null makes a new ring; one that is already there keeps its look and is just
        // resized.
        m_TarAura ??= ObjCtrl.CreateFootAura(targetAura);
        if (m_TarAura)
            ObjCtrl.InitFootAura(m_TarAura!, ObjectExt.GetOuterRadius(target), Color.White);
        if (selfAura is not null)
        {
            if (!m_SelfAura && ObjCtrl.CreateFootAura(selfAura) is { } ring)
            {
                m_SelfAura = ring;
                // Attached to the player's transform, so it moves along by itself, while the
                // target ring must be placed by UpdateTarAura.
                GoTools.Attach(ring.SceneObject, cachedTransform, false);
            }
            if (m_SelfAura && obj is { } self)
                ObjCtrl.InitFootAura(m_SelfAura!, ObjectExt.GetOuterRadius(self), Color.White);
        }
        UpdateTarAura(target);
    }

    public void UpdateTarAura(IObj target)
    {
        if (!m_TarAura)
            return;
        m_TarAura!.Position = GetTargetPivotPos(target);
        if (!m_LockedLine || !m_LockedLine!.SceneObject.ActiveSelf || !m_SelfAura || obj is not { } self)
            return;
        var from = m_SelfAura!.Position;
        var to = m_TarAura.Position;
        var d = (to - from).Normalized;
        // The ends are pulled in to the rims of the rings: at distance 10 with radii 1 and 2, the
        // line runs from 1 to 8.
        m_LockedLine.SetPosition(0, from + d * ObjectExt.GetOuterRadius(self));
        m_LockedLine.SetPosition(1, to - d * ObjectExt.GetOuterRadius(target));
    }

    public void HideTarAura()
    {
        RecycleAura(ref m_SelfAura);
        RecycleAura(ref m_TarAura);
        // The line is only switched off and used again at the next lock, whereas the rings are
        // destroyed.
        if (m_LockedLine)
            m_LockedLine!.SceneObject.SetActive(false);
    }

    public void UpdateFocusAura(IObj target)
    {
        if (!m_FocusAura)
            return;
        m_FocusAura!.Position = GetTargetPivotPos(target);
        if (target is IVolume volume)
            m_FocusAura.Forward = StageView.FwdLocal2World(volume.forward);
    }

    public static Vector3 GetTargetPivotPos(IObj target)
    {
        if (target.view is ObjView view && EngineObject.IsAlive(view) && view.pivot is { } pivot && pivot)
        {
            var p = pivot.Position;
            // Takes the pivot's ground position but the view's own height, so the ring lies at the
            // foot: pivot (2, 1.5, 3) over a view at height 0 gives (2, 0, 3). Without a living
            // view the object's coord is used.
            return new Vector3(p.X, view.cachedTransform.Position.Y, p.Z);
        }
        return StageView.Local2World(target.coord);
    }

    public static void RecycleAura(ref Transform? ring)
    {
        if (ring)
            GoTools.DestroyScenely(ring!.SceneObject, 0f);
        // Needed even when the ring was already destroyed, because ??= in the create methods tests
        // only for null and would keep the dead reference.
        ring = null;
    }

    private static LineRenderer CreateLockedLine()
    {
        var go = new SceneObject("LOCKED_LINE");
        var line = go.AddComponent<LineRenderer>();
        // Both points are set from ring positions in world space.
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.StartWidth = 3f;
        line.EndWidth = 3f;
        line.WidthInPixels = true;
        if (AssetsMgr.A?.Load<Material>("Shared/FX/LockedLine") is { } material)
            line.SharedMaterial = material;
        return line;
    }

    private void DestroyLockedLine()
    {
        if (m_LockedLine)
            Destroy(m_LockedLine!.SceneObject);
        // Lets CreateLockAura build a new line when a target is locked again.
        m_LockedLine = null;
    }
}
