/*
 * Drives a cleaner through vacuuming, bagging, throwing and mopping by switching tools, animator
 * parameters and the player state together. SetVacuuming leads to DelayedVacuumReveal, which
 * brings out the vacuum and a bag; UpdateBagging starts the carry, and OnOverlapStay throws the
 * bag once the bin is near. When the throw timer runs out, UpdateBagThrow either returns to
 * vacuuming or starts the mop's flight, whose end calls SetMopping. The throw, flight and scrub
 * are countdown fields reduced by frame time, so their private Update methods must run every
 * frame. Static entry points forward to _instance and do nothing while it is null.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Tweening;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

// The cleaning cycle: vacuum with a growing bag, carry the full bag to the bin, vacuum again, and once nothing is
// left to vacuum take the mop that flies in and scrub the spills. Static operations act on the human player.
public partial class Player
{
    /// <summary>
    /// The flight timer starts at 1 and falls by 0.75 a second, so the flight ends after about (1 −
    /// 0.382) / 0.75 = 0.82 seconds. By then q is about 0.008, which puts the mop over 99% of the
    /// way along its path, so the early cut hardly shows.
    /// </summary>
    private const float MopFlyInEnd = 0.382f;

    protected const string DelayedVacuumRevealName = nameof(DelayedVacuumReveal);

    public SceneObject? _vacuumObj;
    public SceneObject? _mopObj;
    public SceneObject? _bagFullObj;
    public Transform? _bagHolderTransform;
    public SceneObject? _mopPreFabToEquip;
    public HealthBar? _healthBar;

    public Vector3 _baseMopLocalPos;
    public SceneObject? _bag;
    public ReactBounce? _bagBounce;
    /// <summary>
    /// Holds the fill fraction last passed to SetBagFrac, not the transform's scale, which BagScale
    /// works out from it.
    /// </summary>
    public float _bagScale;
    public List<SceneObject> _bagsHolding = new();
    /// <summary>
    /// Kept in step with the _bagsHolding list: HoldNewBag and Throw change both. A count of 0 is
    /// what lets the next reveal fetch a new bag.
    /// </summary>
    public int _numBagsHolding;
    public int _numBagsInBin;
    public int _numBagsTotal;
    /// <summary>
    /// Runs from 1 at the throw down to 0; above 0 a bag is in the air and OnOverlapStay refuses
    /// another throw.
    /// </summary>
    public float _bagThrowAnimTime;
    public float _throwTime = 0.5f;
    /// <summary>
    /// Acts as the countdown of one scrub stroke, from 1.5 to 0, and also sets the mop's position
    /// within that stroke.
    /// </summary>
    public float _digSpeed;
    public float _equipMopAnimtime;
    public SceneObject? _mopToEquip;
    public Vector3 _equipMopStartPos;
    public Vector3 _equipMopEndPos;

    // Where the thrown bag lands; the bag itself is gone by the time the throw's end needs a place for the dust.
    private Vector3 _throwLandingPos;

    public static void CleanStart() => StartVacuuming();

    public static void StartVacuuming() => _instance?.SetVacuuming();

    public static void SetBagSize(float frac) => _instance?.SetBagFrac(frac);

    public static void UpdateBagCount() => _instance?.UpdateBagging();

    public static void StartBagging() => _instance?.SetBagging();

    public static void ResetBagFull()
    {
        if (_instance is { } human)
        {
            SetActive(human._bagFullObj, false);
            human._arrow?.Hide();
        }
    }

    public static void StartMopping() => _instance?.BeginMopFlyIn();

    public static void ScrubMop()
    {
        if (_instance is { } human)
        {
            human._arrow?.Hide();
            human.TryScrubMop();
        }
    }

    /// <summary>
    /// True only during a scrub stroke, not for the whole mopping phase, because TryScrubMop sets
    /// the parameter and UpdateScrubTimer clears it.
    /// </summary>
    public static bool IsMopping() => _instance?._animator?.ReadBool(CleanerStates.IsMopping) ?? false;

    /// <summary>
    /// Also shows the bar and clamps the fraction to 0..1; the instance method SetBarFrac does
    /// neither.
    /// </summary>
    public static void SetBarSize(float frac)
    {
        if (_instance?._healthBar is { } bar && bar.IsAlive())
        {
            bar.Show();
            bar.SetHealthFrac(Math.Clamp(frac, 0f, 1f));
        }
    }

    public static void SetProgressBarVisible(bool visible)
    {
        if (_instance?._healthBar is { } bar && bar.IsAlive())
        {
            if (visible)
            {
                bar.Show();
            }
            else
            {
                bar.Hide();
            }
        }
    }

    public static void CleanOver() => _instance?.AICleanOver();

    /// <summary>Ends this cleaner's clean: tools away, the carried bag dropped where it is, the phase back to walking.</summary>
    public void AICleanOver()
    {
        ChangeState(PlayerState.Movement, CameraGameState.Unknown);
        SetActive(_vacuumObj, false);
        SetActive(_mopObj, false);
        _animator?.WriteBool(CleanerStates.IsBagging, false);
        _animator?.WriteBool(CleanerStates.IsVacuuming, false);
        _animator?.WriteBool(CleanerStates.IsMopping, false);
        _animator?.WriteFloat(CleanerStates.VacuumSpeed, 0f);
        if (_bag.IsAlive())
        {
            _bag!.Transform.SetParent(null, keepWorldPlacement: true);
            if (_bag.Get<RigidBody>() is { } body)
            {
                // Undoes the kinematic setting from HoldNewBag, so physics moves the bag again
                // once it has no parent.
                body.IsKinematic = false;
            }
        }
    }

    protected void SetVacuuming()
    {
        _targetGameObj = World.FindFirstWithTag(GlobalDefines.TAG_PLAYER);
        // Until a first bag has been thrown, the reveal is scheduled through CallLater with the
        // player index. Throw raises _numBagsInBin, so later rounds reveal the vacuum at once.
        if (_numBagsInBin <= 0)
        {
            CallLater(nameof(DelayedVacuumReveal), _playerIndex);
        }
        else
        {
            DelayedVacuumReveal();
        }
    }

    protected void SetBagFrac(float frac)
    {
        if (!_bag.IsAlive())
        {
            return;
        }

        Log.Info("BAG: Size " + frac.ToString(CultureInfo.InvariantCulture));
        _bagScale = frac;
        // At vacuum level 1 an empty bag gets (0.549 + 0.5) × 0.618, about 0.65, and a full one
        // about 1.02. Each level above 1 adds 0.309.
        float s = BagScale(frac, StoredUpgrades.VacuumLevel());
        _bag!.Transform.LocalScale = new Vector3(s);
        if (_bagBounce.IsAlive())
        {
            _bagBounce!.SetBaseScale(new Vector3(s));
            _bagBounce.Bounce();
        }
    }

    /// <summary>The bag's uniform scale at a fill fraction and vacuum level; levels 0 and 1 look the same.</summary>
    public static float BagScale(float frac, int vacuumLevel) =>
        (((frac + 0.4f) * 1.2f + 0.618f) * 0.5f + MathF.Max(0.5f, vacuumLevel * 0.5f)) * 0.618f;

    protected void UpdateBagging()
    {
        SetActive(_bagFullObj, true);
        // An AI cleaner must call its own SetBagging, since the static StartBagging below acts on
        // _instance; it also gets no arrow to the bin.
        if (_isAIControlled)
        {
            SetBagging();
            return;
        }

        _arrow?.SetTarget(_trashWithLid.IsAlive() ? _trashWithLid!.Transform : null);
        _arrow?.Show();
        StartBagging();
    }

    protected void SetBagging()
    {
        SetActive(_vacuumObj, false);
        ChangeState(PlayerState.Bags, CameraGameState.Unknown);
        _animator?.WriteBool(CleanerStates.IsVacuuming, false);
        Log.Info("_instance._numBagsTotal:" + (_instance?._numBagsTotal ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    protected void SetMopping()
    {
        Log.Info("SetMopping: " + _playerIndex.ToString(CultureInfo.InvariantCulture) + " AI:" + _isAIControlled);
        _moppableItemCount = World.CountWithTag(GlobalDefines.TAG_MOPABLE);
        _animator?.WriteBool(CleanerStates.IsVacuuming, false);
        // Cleared although mopping begins here, because the parameter marks a single stroke and
        // TryScrubMop turns it on.
        _animator?.WriteBool(CleanerStates.IsMopping, false);
        _animator?.WriteFloat(CleanerStates.VacuumSpeed, 0f);
        SetActive(_vacuumObj, false);
        SetActive(_mopObj, true);
        ChangeState(PlayerState.Mop, CameraGameState.Unknown);
    }

    protected void SetBarFrac(float size)
    {
        if (_healthBar.IsAlive())
        {
            _healthBar!.SetHealthFrac(size);
        }
    }

    protected override void OnOverlapStay(Collider other)
    {
        base.OnOverlapStay(other);
        if (!other.Owner.HasTag(GlobalDefines.TAG_BIN) || _bagThrowAnimTime > 0f)
        {
            return;
        }

        // A bag may be thrown before it is full only when nothing is left to vacuum; otherwise a
        // partly filled last bag could never reach the bin.
        bool bagFull = _bagFullObj.IsAlive() && _bagFullObj!.IsActiveInHierarchy;
        if (!bagFull && Sucker.GetTotalItemsLeft() != 0)
        {
            return;
        }

        TrashWithLid? bin = other.Owner.Get<TrashWithLid>();
        if (bin is null || _bagsHolding.Count == 0)
        {
            return;
        }

        // The lid opens farther out than the throw is allowed: at distance 3 it only opens, at 2
        // the bag is thrown as well.
        float d = Vector3.Distance(Transform.Position, bin.Transform.Position);
        if (d < 3.79f)
        {
            bin.OpenLid();
        }

        if (d < 2.5f && _bagsHolding.Last() is { } bag && bag.IsAlive())
        {
            Throw(bag, bin.Transform.Position);
        }
    }

    private void Throw(SceneObject bag, Vector3 binPosition)
    {
        // UpdateBagThrow lowers this by delta / _throwTime, so it reaches 0 after _throwTime
        // seconds, matching the duration given to both tweens and to Destroy.
        _bagThrowAnimTime = 1f;
        Vector3 towardsBin = Platform.Maths.VectorMath.SafeNormalize(binPosition - bag.Transform.Position);
        _throwLandingPos = binPosition + Vector3.UnitY + 0.5f * towardsBin;
        bag.Transform.TweenJump(_throwLandingPos, 1.618f, 1, _throwTime);
        bag.Transform.TweenScale(new Vector3(0.18f), _throwTime);
        _bagsHolding.Remove(bag);
        bag.Destroy(_throwTime);
        _numBagsHolding--;
        _numBagsInBin++;
    }

    public const string START_VACUUM_PANEL = "StartVacuumPanel";
    public const string CONTINUE_VACUUM_BUTTON = "ContinueVacuumButton";

    private void DelayedVacuumReveal()
    {
        // Does nothing while the vacuum is already out, so a repeated call is harmless. SetBagging
        // puts the vacuum away, which lets the reveal after a throw pass this check.
        if (!_vacuumObj.IsAlive() || _vacuumObj!.Active)
        {
            return;
        }

        _animator?.WriteBool(CleanerStates.IsVacuuming, true);
        _animator?.WriteFloat(CleanerStates.VacuumSpeed, 0f);
        _vacuumObj.Active = true;
        ChangeState(PlayerState.Vacuum, CameraGameState.Unknown);
        if (!_isAIControlled)
        {
            ScreenLayerDynamicGroups.HideOrLog(START_VACUUM_PANEL, DEBUG_LOG_PREFIX);
            ScreenLayerDynamicGroups.ButtonOrLog(CONTINUE_VACUUM_BUTTON, DEBUG_LOG_PREFIX)?.ClearClickHandlers();
        }

        // A new bag is requested only when none is held. If none comes back, the vacuum still
        // appears and OnVacuumRevealed still runs.
        if (_numBagsHolding == 0 && Vacuum.GetNewEmptyBag() is { } bag)
        {
            HoldNewBag(bag);
        }

        SetControllerEnabled(true);
        OnVacuumRevealed();
    }

    /// <summary>Runs once the vacuum is out with an empty bag: at the clean's start and after each throw.</summary>
    protected virtual void OnVacuumRevealed()
    {
    }

    private void HoldNewBag(SceneObject bag)
    {
        _bag = bag;
        _bagScale = 0f;
        if (bag.Get<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
        }

        Vector3 character = Transform.Position;
        Vector3 holder = _bagHolderTransform.IsAlive() ? _bagHolderTransform!.Position : character;
        float height = _characterController.IsAlive() ? _characterController!.Height : 0f;
        // Horizontally the bag sits 38.2% of the way from the character to the holder; its world
        // height comes from the controller's height alone. The position must be set before
        // parenting, which then keeps it.
        bag.Transform.Position = new Vector3(0.382f * holder.X + 0.618f * character.X, 0.182f * height, 0.382f * holder.Z + 0.618f * character.Z);
        bag.Transform.SetParent(_bagHolderTransform, keepWorldPlacement: true);
        _bagsHolding.Add(bag);
        _numBagsHolding++;
        _bagBounce = bag.Get<ReactBounce>();
        _bagBounce?.Bounce();
    }

    private bool IsBagShown() => _bag.IsAlive() && _bag!.IsActiveInHierarchy;

    private void UpdateBagThrow()
    {
        if (_bagThrowAnimTime <= 0f)
        {
            return;
        }

        _bagThrowAnimTime -= World.Time.Delta / _throwTime;
        if (_bagThrowAnimTime > 0f)
        {
            return;
        }

        _bagThrowAnimTime = 0f;
        CleaningFeedback.Effect(ParticleManager.Get_DustCloudUpFX(), _throwLandingPos + 1.618f * Vector3.UnitY, 0f);
        // ResetBagFull acts on _instance and hides its arrow, so an AI cleaner hides its own full
        // bag directly.
        if (_isAIControlled)
        {
            SetActive(_bagFullObj, false);
        }
        else
        {
            ResetBagFull();
        }

        if (Sucker.GetTotalItemsLeft() > 0)
        {
            SetVacuuming();
        }
        else
        {
            // The static call starts the flight on _instance, whichever cleaner threw the last
            // bag.
            StartMopping();
        }
    }

    private void BeginMopFlyIn()
    {
        DayManager.PauseCountdown();
        // A call during a running flight destroys the mop in the air and starts the flight over,
        // so two clones never fly at once.
        if (_equipMopAnimtime > 0f && _mopToEquip.IsAlive())
        {
            _mopToEquip!.Destroy();
        }

        _equipMopAnimtime = 1f;
        _mopToEquip = null;
        // Without a prefab there is no mop to see, but the timer still runs and mopping still
        // starts at its end.
        if (_mopPreFabToEquip.IsAlive())
        {
            Vector3 euler = Transform.EulerAngles;
            Quaternion turned = Platform.Maths.Rotations.FromEuler(new Vector3(euler.X + 90f, euler.Y, euler.Z));
            _mopToEquip = World.Clone(_mopPreFabToEquip!, Transform.Position, turned);
        }

        _animator?.JumpTo(CleanerStates.Celebrate);
        Vector3 from = (_mopToEquip.IsAlive() ? _mopToEquip!.Transform.Position : Transform.Position)
            + new Vector3(-0.25f, 3f, 0f) - 20f * CleaningFeedback.CameraForward();
        if (_mopToEquip.IsAlive())
        {
            _mopToEquip!.Transform.Position = from;
        }

        _equipMopStartPos = from + 1.618f * Vector3.UnitY;
        // Fixed at the call: the mop flies to where the player stood then and does not follow
        // later movement.
        _equipMopEndPos = Transform.Position + 2.5f * Vector3.UnitY;
        if (_mopToEquip.IsAlive())
        {
            CleaningFeedback.Effect(ParticleManager.Get_MopSpawnFX(), _mopToEquip!.Transform.Position, 2f, _mopToEquip.Transform);
        }
    }

    private void UpdateMopFlyIn()
    {
        if (_equipMopAnimtime <= 0f)
        {
            return;
        }

        _equipMopAnimtime -= 0.75f * World.Time.Delta;
        float a = _equipMopAnimtime;

        // The ease-out quintic from 1 to 0 at 1 − a is a⁵.
        float q = a * a * a * a * a;
        if (_mopToEquip.IsAlive())
        {
            _mopToEquip!.Transform.Position = _equipMopStartPos * q + _equipMopEndPos * (1f - q);
        }

        if (_animator is not null)
        {
            // Playback slows from 1 to a stop when q is 0.5, about 0.17 seconds in, then climbs
            // back to about 0.98. The exact 1 is restored once the flight ends.
            _animator.Speed = 2f * MathF.Abs(0.5f - q);
        }

        if (a >= MopFlyInEnd)
        {
            return;
        }

        if (_animator is not null)
        {
            _animator.Speed = 1f;
        }

        _mopToEquip?.Destroy();
        _mopToEquip = null;
        _equipMopAnimtime = 0f;
        DayManager.AnnounceMoppingStart();
        DayManager.ResumeCountdown();
        CleaningFeedback.Effect(ParticleManager.Get_SparkleFX(), Transform.Position - CleaningFeedback.CameraForward() + 2f * Vector3.UnitY, 1f);
        Player? human = _instance;
        human?.SetMopping();
        // The arrow guide is marked as shown only if a spill was found to point at, so otherwise a
        // later flight can still show it.
        if (!Tutorial.HAS_SHOWN_MOP_ARROW_GUIDE && human is not null && human.FindClosestWithTag(GlobalDefines.TAG_MOPABLE) is { } spill)
        {
            human._arrow?.SetTarget(spill.Transform);
            human._arrow?.Show();
            Tutorial.HAS_SHOWN_MOP_ARROW_GUIDE = true;
        }
    }

    private void TryScrubMop()
    {
        // Ignores requests during a stroke. The exact comparison with 0 works because
        // UpdateScrubTimer sets the field to exactly 0 when the stroke ends.
        if (_digSpeed != 0f)
        {
            return;
        }

        _animator?.WriteBool(CleanerStates.IsMopping, true);
        _digSpeed = 1.5f;
    }

    private void UpdateScrubTimer()
    {
        if (_digSpeed <= 0f)
        {
            return;
        }

        // The rate falls from 4.5 to 3 a second as the timer drains, so a stroke lasts about 0.4
        // seconds.
        _digSpeed -= World.Time.Delta * (_digSpeed + 3f);
        if (_digSpeed <= 0f)
        {
            _digSpeed = 0f;
            _animator?.WriteBool(CleanerStates.IsMopping, false);
        }
    }

    private void UpdateScrubMotion()
    {
        if (_digSpeed <= 0f || !_mopObj.IsAlive())
        {
            return;
        }

        // As the timer falls from 1.5 to 0, s goes from −1 through 0 to 1 and back to 0: the mop
        // starts pulled back, sweeps forward past its base position and returns to it.
        float s = MathF.Sin(MathF.PI * _digSpeed);
        _mopObj!.Transform.LocalPosition = _baseMopLocalPos + new Vector3(0.18f * s, 0f, 0.382f * s);
    }

    /// <summary>
    /// Skips a target that is null or destroyed, so callers can switch tools without checking that
    /// they exist.
    /// </summary>
    private static void SetActive(SceneObject? target, bool active)
    {
        if (target.IsAlive())
        {
            target!.Active = active;
        }
    }
}
