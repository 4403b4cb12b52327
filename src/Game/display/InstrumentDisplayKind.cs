public enum InstrumentDisplayKind
{
    Normal = 0,
    Rotated = 1,
    CloseUp = 2,
    CloseUpRotated = 3,
    PhotoCloseUp = 4,
    PhotoCloseUpRotated = 5,
}
