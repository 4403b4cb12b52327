public class NamingItem
{
    public string? name;
    public string? nameByConvention;
}
