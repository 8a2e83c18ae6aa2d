namespace QuelmEngine;

/// <summary>An animation part of a screen that its screen starts when it shows or exits and then polls each frame.</summary>
public interface IScreenTweener
{
    bool _pIsAutoTweenIn { get; }

    bool _pIsAutoTweenOut { get; }

    /// <summary>The screen's soft exit waits for this tweener's tween-out.</summary>
    bool _pIsAutoTweenOutBlocking { get; }

    bool _pIsTweeningIn { get; }

    bool _pIsTweeningOut { get; }

    void BeginAutoTweenIn();

    void BeginAutoTweenOut();

    void ForceEndTween();
}
