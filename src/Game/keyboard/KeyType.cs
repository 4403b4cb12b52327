public enum KeyType
{
    White = 0,
    Black = 1,
}
