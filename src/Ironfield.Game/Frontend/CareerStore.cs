namespace Ironfield.Game.Frontend;

/// <summary>The career store in use; the profile puts its own in place once it is loaded.</summary>
public static class CareerStore
{
    static ICareerStore current = new SessionCareerStore();

    public static ICareerStore Current
    {
        get => current;
        set => current = value ?? new SessionCareerStore();
    }
}
