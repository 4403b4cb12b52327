using Fipple.Engine.Objects;

public class LongPressButton : Component
{
}
