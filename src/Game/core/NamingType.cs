/// <summary>Families of note naming conventions (the conventions that exist are those of the data file).</summary>
public enum NamingType
{
    American = 0,
    European = 1,
    German = 2,
    Other = 3,
}
