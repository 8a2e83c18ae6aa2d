namespace Platform.Animation;

/// <summary>Fires a clip's events whose time a playing clip passed between two evaluations, across loop wraps too.</summary>
internal static class ClipEvents
{
    /// <param name="from">Clip time at the previous evaluation, unwrapped (it keeps growing over loops).</param>
    /// <param name="to">Clip time now, unwrapped.</param>
    public static void Fire(MotionClip clip, float length, bool looping, float from, float to, SceneObject receiver)
    {
        List<ClipEvent> events = clip.Events;
        if (events.Count == 0 || to <= from)
        {
            return;
        }

        if (!looping)
        {
            // Times are taken from an instant up to the next, except the clip's last instant, which counts once it ends.
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].Time;
                bool passed = at < length ? at >= from && at < to : at > from && to >= length;
                if (passed)
                {
                    ObjectMessages.SendUp(receiver, events[i].Method, events[i].Argument);
                }
            }

            return;
        }

        int firstLoop = (int)MathF.Floor(from / length);
        int lastLoop = (int)MathF.Floor(to / length);
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].Time + loop * length;
                if (at >= from && at < to)
                {
                    ObjectMessages.SendUp(receiver, events[i].Method, events[i].Argument);
                }
            }
        }
    }
}
