namespace Platform.Animation;

/// <summary>
/// Code attached to a state: entered when a transition into the state starts (or the state is played by name), left
/// when the transition out of it completes. Exceptions are logged and evaluation goes on.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void Entered(StateAnimator animator, StateInfo state, int layerIndex)
    {
    }

    public virtual void Left(StateAnimator animator, StateInfo state, int layerIndex)
    {
    }
}
