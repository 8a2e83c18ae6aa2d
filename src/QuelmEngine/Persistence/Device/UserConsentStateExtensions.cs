/*
 * Answers yes-or-no questions about a consent state by plain comparison; NOT_DETERMINED is false
 * for all three, so "not given" does not imply "denied".
 */
using static QuelmEngine.UserTrackingFacade;

namespace QuelmEngine;

public static class UserConsentStateExtensions
{
    public static bool IsConsentDetermined(this EUserConsentState state) => state != EUserConsentState.NOT_DETERMINED;

    public static bool IsConsentGiven(this EUserConsentState state) => state == EUserConsentState.CONSENT_GIVEN;

    public static bool IsConsentDenied(this EUserConsentState state) => state == EUserConsentState.CONSENT_DENIED;
}
