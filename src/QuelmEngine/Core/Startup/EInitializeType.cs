namespace QuelmEngine;

/// <summary>When a component that can initialise at several moments does so.</summary>
public enum EInitializeType
{
    /// <summary>When the component is created.</summary>
    AWAKE = 0,

    /// <summary>When the component first starts, before its first frame.</summary>
    START = 1,

    /// <summary>Only when its owner asks.</summary>
    MANUAL = 2,

    /// <summary>As a start-up job, through an <see cref="InitialisationProxy"/> beside the component.</summary>
    INIT_FACADE = 3,
}
