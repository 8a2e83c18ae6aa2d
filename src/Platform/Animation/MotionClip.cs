namespace Platform.Animation;

/// <summary>Curves on properties under an animated root, with events; authored in code.</summary>
public sealed class MotionClip : EngineObject
{
    public MotionClip(string name) : base(name)
    {
    }

    public List<ClipCurve> Curves { get; } = new();

    public List<ClipEvent> Events { get; } = new();

    /// <summary>Whether a clip player repeats it; an animator state has its own switch.</summary>
    public bool Looping { get; set; }

    /// <summary>The clip's length: the last key time of any curve or event, at least a small positive span.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (ClipCurve curve in Curves)
            {
                if (curve.Curve.Count > 0)
                {
                    length = MathF.Max(length, curve.Curve[curve.Curve.Count - 1].Time);
                }
            }

            foreach (ClipEvent animationEvent in Events)
            {
                length = MathF.Max(length, animationEvent.Time);
            }

            return MathF.Max(length, 1e-3f);
        }
    }

    public MotionClip Curve(string path, string property, KeyframeCurve curve)
    {
        Curves.Add(new ClipCurve(path, property, curve));
        return this;
    }

    public MotionClip Event(float time, string method, object? argument = null)
    {
        Events.Add(new ClipEvent(time, method, argument));
        return this;
    }
}
