public enum FadeTransitionType
{
    None = 0,
    InOut = 1,
    In = 2,
    Out = 3,
}
