using System.Collections;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Routines;
using QuelmEngine;

namespace Game;

/// <summary>
/// An object that a cleaner standing in its trigger turns red, while the day allows tinting, and that registers with
/// the day so it can be cleared back to grey. A touch holds for a second before another cleaner can recolour it; the
/// cleaner who coloured it last does not recolour it. Its renderers take their own material copies, released with it.
/// </summary>
public sealed class ColorChangingMesh : Component
{
    public const string LOG_TAG = "[ColorChangingMesh] ";
    public const float TOUCH_TINT_SECONDS = 1f;
    public const float CLEAR_TINT_SECONDS = 0.125f;
    public const float EFFECT_SECONDS = 3f;
    private const float AdjustedValue = 0.618f;
    private static readonly ColorF Red = new(1f, 0f, 0f, 1f);

    public int _colorID;
    public bool _changingColor;
    public MeshDrawer[] _meshRends = [];
    public ReactBounce? reactBounce;
    public int _lastPlayerIndex;

    /// <summary>The colour's hue at full saturation and value 0.618.</summary>
    public static ColorF GetAdjustedColorForObjTinting(ColorF chunkCol)
    {
        ColorF.RgbToHsv(chunkCol, out float hue, out _, out _);
        return ColorF.HsvToRgb(hue, 1f, AdjustedValue).WithAlpha(1f);
    }

    public int GetColorID() => _colorID;

    public void ClearColor(bool force)
    {
        _colorID = -1;
        StartRoutine(ApplyTint(ColorF.Grey, CLEAR_TINT_SECONDS, force));
    }

    /// <summary>Colours every "_Color" material; an unforced tint needs the day's leave and gives off its feedback.</summary>
    public IEnumerator ApplyTint(ColorF destCol, float changeTime, bool force)
    {
        if (!force && !TintAllowed())
        {
            yield break;
        }

        Log.Info("ApplyTint");
        _changingColor = _meshRends.Length > 0;
        ColorF colour = force ? destCol : LevelChunk.GetChunkColorForObjTinting(destCol);
        bool coloured = false;
        foreach (MeshDrawer renderer in _meshRends)
        {
            if (!renderer.IsAlive())
            {
                continue;
            }

            foreach (Material material in renderer.Materials)
            {
                if (material is not null && material.HasProperty(Material.ColorProperty))
                {
                    material.Color = colour;
                    coloured = true;
                }
            }
        }

        if (coloured && !force)
        {
            HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
            CleaningFeedback.Effect(ParticleManager.Get_ColorChangeFX(), Transform.Position + System.Numerics.Vector3.UnitY, EFFECT_SECONDS);
            if (reactBounce.IsAlive())
            {
                reactBounce!.Bounce();
            }

            DayManager.AddObjChangedColor(this);
            _colorID = _lastPlayerIndex;
            yield return Wait.Seconds(changeTime);
        }

        _changingColor = false;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        List<MeshDrawer> renderers = Owner.GetAllInTree<MeshDrawer>();
        _meshRends = renderers.ToArray();
        foreach (MeshDrawer renderer in _meshRends)
        {
            renderer.OwnMaterials();
        }

        ClearColor(true);
    }

    protected override void OnOverlapStay(Collider other)
    {
        base.OnOverlapStay(other);
        if (Log.DebugEnabled)
        {
            Log.Debug(LOG_TAG + "Stay: " + Name);
        }

        if (_changingColor || !other.Owner.HasTag(GlobalDefines.TAG_PLAYER) || other.Owner.Get<Player>() is not { } toucher)
        {
            return;
        }

        _lastPlayerIndex = toucher.GetPlayerIndex();
        // The tint would end at once without the day's leave; not starting it keeps a standing cleaner allocation-free.
        if (_lastPlayerIndex != _colorID && TintAllowed())
        {
            StartRoutine(ApplyTint(GetAdjustedColorForObjTinting(Red), TOUCH_TINT_SECONDS, false));
        }
    }

    private static bool TintAllowed() =>
        DayManager.HELPERS_ADDED && !DayManager.CLEAN_COUNTDOWN_IN_PROGRESS && !DayManager.PLAYERS_RETURN_TO_HUB;
}
