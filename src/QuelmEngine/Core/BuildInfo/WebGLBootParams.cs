namespace QuelmEngine;

/// <summary>The boot parameters of a web build, as a start-up job. The desktop has none, so it finishes at once.</summary>
public sealed class WebGLBootParams : InitialisationObject
{
    public const string LOG_TAG = "[WebGLBootParams] ";
    public const string DEFAULT_JAVASCRIPT_GET_BOOT_PARAMS = "GetBootParams";
    public const string DEFAULT_EDITOR_BOOT_PARAMS = "lang=EN";

    public string _editorBootParams = DEFAULT_EDITOR_BOOT_PARAMS;

    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.KeepAcrossLoads();
    }

    protected override void startInitialising() => _currentState = InitialisationState.FINISHED;
}
