using Fipple.Engine.Objects;

public class ScrolableList : Component
{
}
