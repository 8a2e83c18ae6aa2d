/*
 * Tells idle, inward and outward tweening apart; a default value is Idle.
 */
namespace QuelmEngine;

public enum ScreenTweenType
{
    Idle = 0,
    TweenIn = 1,
    TweenOut = 2,
}
