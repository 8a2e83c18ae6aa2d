using Platform;
using Platform.Physics;

namespace Game;

/// <summary>
/// Passes its object's contacts on as messages by name (one each for enter, stay and exit, solid or trigger alike)
/// to its object and every ancestor, with the other object as the argument. An empty name sends nothing.
/// </summary>
public sealed class CollisionMessageRelay : Component
{
    public string onEnter = "";
    public string onStay = "";
    public string onExit = "";

    protected override void OnOverlapBegin(Collider other) => Relay(onEnter, other);

    protected override void OnOverlapStay(Collider other) => Relay(onStay, other);

    protected override void OnOverlapEnd(Collider other) => Relay(onExit, other);

    protected override void OnTouchBegin(in SolidTouch touch) => Relay(onEnter, touch.Other);

    protected override void OnTouchStay(in SolidTouch touch) => Relay(onStay, touch.Other);

    protected override void OnTouchEnd(in SolidTouch touch) => Relay(onExit, touch.Other);

    private void Relay(string methodName, Collider other) => ObjectMessages.SendUp(Owner, methodName, other.Owner);
}
