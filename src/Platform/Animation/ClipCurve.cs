namespace Platform.Animation;

/// <summary>
/// One animated number: a property of an object at a path relative to the animated root ("" is the root itself,
/// "Body/Arm" a grandchild). Transform properties are "localPosition.x", "localEulerAngles.y", "localScale.z" (and so
/// on); anything else is written through a component that implements <see cref="IAnimatedProperties"/>.
/// </summary>
public sealed record ClipCurve(string Path, string Property, KeyframeCurve Curve);
