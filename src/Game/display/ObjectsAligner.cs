using Fipple.Engine.Objects;

public class ObjectsAligner : Component
{
    public AspectRatios aspectRatio;

    public void RepositionTxtCurrentNote(bool isKeyboardActive) { }
}
