/*
 * Scrubs spills in two halves that share _collectItemAnimTime. OnOverlapStay picks a spill once
 * that timer is at 0 and hands it to CollectItemFX, which records its starting and target scale
 * and sets the timer to 1. OnFrame then runs the timer down, eases the scale and decides at the
 * end whether the spill stays for another scrub or is removed. Setting the timer back to 0 is what
 * lets the next overlap step start a scrub.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using QuelmEngine;

namespace Game;

/// <summary>
/// A cleaner's mop head. A spill whose trigger stays under it is scrubbed, one scrub at a time and only while the human
/// player mops: each scrub shrinks it to about 0.62 of its scale over about a second, and a spill whose scale falls
/// below 0.382 is done and removed, moving the human player's progress bar.
/// </summary>
public sealed class Mopper : Component
{
    public AIFastSingle? _ai;
    /// <summary>
    /// Changes only the log text here; whether _ai is alive decides who performs the scrub.
    /// </summary>
    public bool _isAIControlled;
    public float _collectItemAnimTime;
    public SceneObject? _collectItemObj;
    public Vector3 _collectItemBasePos;
    public Vector3 _collectItemStartAnimScale;
    public Vector3 _collectItemBaseTargetScale;
    public int _fixedframes;

    /// <summary>
    /// Overwrites the scrub in progress, so OnOverlapStay calls it only when the timer has run out.
    /// The target is taken from the current scale, so repeated scrubs multiply.
    /// </summary>
    public void CollectItemFX(SceneObject spill)
    {
        Log.Info("CollectItemFX:" + spill.Name + " tag:" + spill.Tag);
        _collectItemObj = spill;
        _collectItemAnimTime = 1f;
        _collectItemBasePos = spill.Transform.Position;
        _collectItemStartAnimScale = spill.Transform.LocalScale;
        _collectItemBaseTargetScale = 0.618f * _collectItemStartAnimScale;
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        _fixedframes++;
    }

    protected override void OnOverlapBegin(Collider other)
    {
        base.OnOverlapBegin(other);
        if (other.IsTrigger && other.Owner.HasTag(GlobalDefines.TAG_MOPABLE))
        {
            // Plays on entry whatever the player's state; the scrub itself waits for
            // OnOverlapStay.
            CleaningFeedback.Effect(ParticleManager.Get_DirtSplashFX(), other.Transform.Position + 0.382f * Vector3.UnitY, 5f);
        }
    }

    protected override void OnOverlapStay(Collider other)
    {
        base.OnOverlapStay(other);
        if (!other.IsTrigger || !other.Owner.HasTag(GlobalDefines.TAG_MOPABLE)
            || Player.GetPlayerGameState() != Player.PlayerState.Mop || _collectItemAnimTime > 0f)
        {
            return;
        }

        if (_ai.IsAlive())
        {
            _ai!.ScrubMop();
        }
        else
        {
            Player.ScrubMop();
        }

        Log.Info((_isAIControlled ? "AI mop " : "player mop ") + other.Owner.Tag);
        CollectItemFX(other.Owner);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_collectItemAnimTime <= 0f)
        {
            return;
        }

        _collectItemAnimTime -= World.Time.Delta;
        SceneObject? spill = _collectItemObj;
        // With the spill gone the timer still runs down above, so the mop frees itself for another
        // one.
        if (!spill.IsAlive())
        {
            return;
        }

        float e = Easing.Ease(Easing.EaseType.EaseOutExpo, 1f - _collectItemAnimTime, 1f, 0f, 1f);
        Vector3 scale = _collectItemStartAnimScale * (1f - e) + _collectItemBaseTargetScale * e;
        spill!.Transform.LocalScale = scale;
        // Ends the scrub after about 0.82 s, when the ease-out has all but reached its target.
        if (_collectItemAnimTime >= 0.18f)
        {
            return;
        }

        _collectItemAnimTime = 0f;
        float length = scale.Length();
        Log.Info("scaleAnim.magnitude:" + length.ToString(CultureInfo.InvariantCulture));
        // Measures the whole scale vector, not one axis. A spill at scale 1 on each axis starts at
        // about 1.73 and goes through 1.07, 0.66 and 0.41 to 0.25, so the fourth scrub removes it.
        if (length >= 0.382f)
        {
            CleaningFeedback.Effect(ParticleManager.Get_BubbleCleanFX(), spill.Transform.Position + 2f * length * Vector3.UnitY, 5f);
            return;
        }

        Log.Info(" Item " + spill.Name + " Sent to Bag ");
        CleaningFeedback.Effect(ParticleManager.Get_SparkleFX(), Transform.Position - CleaningFeedback.CameraForward(), 1f);
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        int left = World.CountWithTag(GlobalDefines.TAG_MOPABLE);
        // The spill is destroyed only below, so the count still includes it and one is taken off.
        // With 10 in total and 4 counted, the bar goes to 0.7.
        Player.SetBarSize(1f - (left - 1f) / Player.GetTotalMoppableItems());
        spill.Destroy();
        if (_ai.IsAlive())
        {
            _ai!.FindSpillToMop();
        }
    }
}
