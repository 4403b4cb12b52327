/// <summary>One house ad: its title and text as phrase keys, shown in the current language.</summary>
public sealed record HouseAd(string title, string text);
