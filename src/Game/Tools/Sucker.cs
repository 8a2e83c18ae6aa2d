using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Effects;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// A cleaner's vacuum nozzle. Loose items whose trigger stays inside its sphere are tugged towards it one physics step
/// in four and swallowed one at a time; each swallow counts into the bag, and the item after the bag's capacity, or the
/// room's last item, sends the human player to the bin. Capacity is re-read from the vacuum level at every swallow.
/// </summary>
public sealed class Sucker : Component
{
    private static Sucker? _first;

    static Sucker() => FrameworkStatics.OnReset(static () => _first = null);

    public AIFastSingle? _ai;
    public bool _isAIControlled;
    public SphereCollider? _sphereCollider;
    public SceneObject? _deformEffector;
    public Vacuum? _vacuum;

    public float _collectItemAnimTime;
    public SceneObject? _collectItemObj;
    public Vector3 _collectItemBasePos;
    public Vector3 _collectItemBaseScale;
    public int _fixedframes;
    public float _effectorAnimTime;
    public float _baseEffectorZ;
    public bool _effectorPending;
    public int _bagItems;
    public float _maxBagItems = 10f;
    public float _upgradedMaxBagItems;
    public int _totalBaggedItems;

    // The first nozzle's list serves the loose-item count, which runs on every swallow.
    private readonly List<SceneObject> _looseItems = new();

    /// <summary>The first nozzle created, while it is alive.</summary>
    public static Sucker? _instance => _first.IsAlive() ? _first : null;

    public static int GetTotalItemsLeft() => World.Current.CountWithTag(GlobalDefines.TAG_SUCKABLE);

    /// <summary>
    /// The items still to be taken: alive and not yet counted by their fall check. Unlike the tag count, this drops an
    /// item destroyed earlier in the frame, so two nozzles finishing the last two items together still see the last.
    /// </summary>
    public static int CountItemsStillLoose()
    {
        int left = 0;
        List<SceneObject> items = _instance?._looseItems ?? new List<SceneObject>();
        World.Current.FindAllWithTag(GlobalDefines.TAG_SUCKABLE, items);
        foreach (SceneObject item in items)
        {
            if (item.IsAlive() && item.Get<FallCheck>() is not { HasCounted: true })
            {
                left++;
            }
        }

        items.Clear();
        return left;
    }

    /// <summary>Counts an item that left the world into the first nozzle's bag, as a finished swallow would.</summary>
    public static void ForceAddItem() => _instance?.CountItemIn();

    public int GetNumBaggedItems() => _instance?._totalBaggedItems ?? 0;

    public void SetVaccum(Vacuum? vacuum) => _vacuum = vacuum;

    public void CollectItemFX(SceneObject item)
    {
        if (item.Get<Trail>() is { } streak)
        {
            streak.Enabled = true;
        }

        if (item.Get<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
        }

        _collectItemObj = item;
        _collectItemAnimTime = 1f;
        _collectItemBasePos = item.Transform.Position;
        _collectItemBaseScale = item.Transform.LocalScale;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!_first.IsAlive())
        {
            _first = this;
        }
    }

    // A run-long pointer left on a destroyed instance would keep its whole scene reachable.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_first, this))
        {
            _first = null;
        }

        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_deformEffector.IsAlive())
        {
            _baseEffectorZ = _deformEffector!.Transform.LocalPosition.Z;
        }
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        _fixedframes++;
    }

    protected override void OnOverlapStay(Collider other)
    {
        base.OnOverlapStay(other);
        if (!other.IsTrigger || !other.Owner.HasTag(GlobalDefines.TAG_SUCKABLE) || !DayManager.CLEAN_STARTED)
        {
            return;
        }

        SceneObject item = other.Owner;
        Vector3 d = Transform.Position - item.Transform.Position;
        float radius = _sphereCollider.IsAlive() ? _sphereCollider!.Radius : 0f;
        if (_collectItemAnimTime <= 0f && d.LengthSquared() < 2f * radius)
        {
            CollectItemFX(item);
            return;
        }

        if (_fixedframes % 4 == 1 && item.Get<RigidBody>() is { } body)
        {
            Vector3 pull = 0.618f * VectorMath.SafeNormalize(d) + 0.5f * RandomSource.Shared.InsideUnitSphere();
            body.AddForce(pull * 0.82f, ForceKind.Impulse);
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateCollectItemAnim();
        UpdateHoseBulge();
    }

    private void UpdateCollectItemAnim()
    {
        float extra = MathF.Max(0f, _upgradedMaxBagItems - _maxBagItems);
        if (_collectItemAnimTime <= 0f)
        {
            return;
        }

        _collectItemAnimTime -= 3f * World.Time.Delta;
        SceneObject? item = _collectItemObj;
        if (!item.IsAlive())
        {
            return;
        }

        float t = _collectItemAnimTime;
        float e = Easing.Ease(Easing.EaseType.EaseOutExpo, 1f - t, 1f, 0f, 1f);
        Vector3 nozzle = Transform.Position;
        item!.Transform.Position = new Vector3(
            nozzle.X * e + _collectItemBasePos.X * (1f - e),
            0.5f * e + _collectItemBasePos.Y * (1f - e),
            nozzle.Z * e + _collectItemBasePos.Z * (1f - e));
        item.Transform.LocalScale = _collectItemBaseScale * (t * t);
        if (t < 0.25f + 0.0375f * extra)
        {
            Swallow(item);
        }
    }

    private void Swallow(SceneObject item)
    {
        _collectItemAnimTime = 0f;
        Log.Info("_suckableItemCount _totalBaggedItems " + _totalBaggedItems.ToString(CultureInfo.InvariantCulture)
            + " Player.GetTotalSuckableItems():" + Player.GetTotalSuckableItems().ToString(CultureInfo.InvariantCulture));
        CountItemIn();
        CleaningFeedback.Effect(ParticleManager.Get_ColorChangeFX(), Transform.Position - CleaningFeedback.CameraForward(), 1f);
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        CleaningFeedback.SoundFollowing(Content.Sounds.GameSounds.HitSnake, Transform);
        item.Destroy();
    }

    private void CountItemIn()
    {
        _bagItems++;
        _totalBaggedItems++;
        float capacity = _maxBagItems + 5f * StoredUpgrades.VacuumLevel();
        _upgradedMaxBagItems = capacity;
        AIFastSingle? ai = _ai.IsAlive() ? _ai : null;
        if (ai is not null)
        {
            ai.FindItemToVacuum();
            ai.SetBagSize(_bagItems / capacity);
        }
        else
        {
            Player.SetBagSize(_bagItems / capacity);
        }

        int left = CountItemsStillLoose();
        if (left <= 1)
        {
            DayManager.AIStartMopping();
            Log.Info("### vacuumStageEnd ###");
        }

        if (left <= 1 || _bagItems > capacity)
        {
            _bagItems = 0;
            TrashWithLid.ShowHelperArrow();
            // The last item always sends the human player to the bin, whichever nozzle took it.
            if (ai is not null && left > 1)
            {
                ai.UpdateBagCount();
                ai.SetBarSize(0f);
            }
            else
            {
                Player.UpdateBagCount();
                Player.SetBarSize(0f);
            }
        }

        if (_effectorAnimTime > 0f)
        {
            _effectorPending = true;
        }
        else
        {
            _effectorAnimTime = 1f;
        }
    }

    private void UpdateHoseBulge()
    {
        float b = _effectorAnimTime;
        if (b <= 0f)
        {
            return;
        }

        if (_deformEffector.IsAlive())
        {
            Transform effector = _deformEffector!.Transform;
            effector.LocalPosition = new Vector3(effector.LocalPosition.X, 2f * MathF.Sin(MathF.PI * b) - 1.7f, _baseEffectorZ - 4f * (1f - b));
        }

        _effectorAnimTime -= 1.854f * World.Time.Delta;
        if (_effectorAnimTime > 0f)
        {
            return;
        }

        _effectorAnimTime = 0f;
        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
        CleaningFeedback.SoundAt(Content.Sounds.GameSounds.CrowdCropSpawn, Transform.Position);
        if (_effectorPending)
        {
            _effectorPending = false;
            _effectorAnimTime = 1f;
        }
    }
}
