using Fipple.Engine.Animation;
using Fipple.Engine.Objects;

/// <summary>Switches the hands' animation state from a game controller: a button steps through the
/// states, another button and an axis give the action and hold inputs.</summary>
public class HandAnimatorManagerVR : Component
{
    public StateModel[] stateModels = Array.Empty<StateModel>();
    public int currentState = 100;
    private Animator? handAnimator;
    private int lastState = -1;
    public bool action;
    public bool hold;
    public string changeKey = "joystick button 9";
    public string actionKey = "joystick button 15";
    public string holdKey = "Axis 12";
    public int numberOfAnimations = 8;

    protected override void Start()
    {
        foreach (var name in Host.Input.ControllerNames) Host.Log.Info(name);
        handAnimator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        var input = Host.Input;
        // C#'s remainder truncates, as the cycle wants.
        if (input.GetButtonUp(changeKey)) currentState = (currentState + 1) % (numberOfAnimations + 1);
        hold = input.GetAxis(holdKey) > 0;
        action = input.GetButton(actionKey);
        if (currentState != lastState)
        {
            lastState = currentState;
            handAnimator?.SetInteger("State", currentState);
            TurnOnState(currentState);
        }
        handAnimator?.SetBool("Action", action);
        handAnimator?.SetBool("Hold", hold);
    }

    internal void TurnOnState(int stateNumber) => StateModels.TurnOn(stateModels, stateNumber);
}
