using Fipple.Engine.Objects;

namespace Version3D;

public class Manager3dVersion : Component
{
    public bool Is3D;
}
