namespace QuelmEngine;

/// <summary>The base of a concrete screen type T: once registered, the screen is T's <see cref="_pInstance"/>.</summary>
public abstract class ScreenBase<T> : ScreenBase where T : ScreenBase<T>
{
    private static T? _instance;

    static ScreenBase() => FrameworkStatics.OnReset(static () => _instance = null);

    /// <summary>The last registered screen of type T; it stays set for the run.</summary>
    public static T? _pInstance
    {
        get => _instance;
        private set => _instance = value;
    }

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _pInstance = this as T;
    }
}
