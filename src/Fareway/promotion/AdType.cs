namespace Fareway.Promotion;

/// <summary>The twelve banner slots a banner place can show.</summary>
public enum AdType
{
    Icon_1 = 0,
    Icon_2 = 1,
    Icon_3 = 2,
    Icon_4 = 3,
    Small_1 = 4,
    Small_2 = 5,
    Small_3 = 6,
    Small_4 = 7,
    Large_1 = 8,
    Large_2 = 9,
    Large_3 = 10,
    Large_4 = 11,
}
