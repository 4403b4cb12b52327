using Fipple.Engine.Animation;
using Fipple.Engine.Input;
using Fipple.Engine.Objects;

/// <summary>Switches the hands' animation state from the keyboard: ` and 1 to 0 pick states 0 to 10, I picks 100.</summary>
public class HandAnimatorManager : Component
{
    public StateModel[] stateModels = Array.Empty<StateModel>();
    public int currentState = 100;
    private Animator? handAnimator;
    private int lastState = -1;

    private static readonly (Key Key, int State)[] s_keys =
    {
        (Key.BackQuote, 0), (Key.Digit1, 1), (Key.Digit2, 2), (Key.Digit3, 3), (Key.Digit4, 4), (Key.Digit5, 5),
        (Key.Digit6, 6), (Key.Digit7, 7), (Key.Digit8, 8), (Key.Digit9, 9), (Key.Digit0, 10), (Key.I, 100),
    };

    protected override void Start() => handAnimator = GetComponent<Animator>();

    protected override void Update()
    {
        var input = Host.Input;
        foreach (var (key, state) in s_keys)
            if (input.GetKeyDown(key))
            {
                currentState = state;
                break;
            }
        if (currentState != lastState)
        {
            lastState = currentState;
            handAnimator?.SetInteger("State", currentState);
            TurnOnState(currentState);
        }
        handAnimator?.SetBool("Action", input.GetMouseButton(0));
        handAnimator?.SetBool("Hold", input.GetMouseButton(1));
    }

    internal void TurnOnState(int stateNumber) => StateModels.TurnOn(stateModels, stateNumber);
}

internal static class StateModels
{
    /// <summary>Shows the objects of the records of a state that are hidden and hides every other shown one
    /// (a record of the state whose object is already shown is hidden too).</summary>
    public static void TurnOn(StateModel[] models, int stateNumber)
    {
        foreach (var model in models)
        {
            if (model.go == null) continue;
            if (model.stateNumber == stateNumber && !model.go.ActiveSelf) model.go.SetActive(true);
            else if (model.go.ActiveSelf) model.go.SetActive(false);
        }
    }
}
