namespace Caprivolt.Game.LevelScreen;

/// <summary>The expressions a dialogue line can name; anything else is <see cref="unavailable"/>.</summary>
public enum AvatarExpression
{
    determined = 0, surprised = 1, cheerful = 2, angry = 3, defeated = 4, sad = 5, concentrated = 6, scared = 7,
    presenter_normal = 8, presenter_happy = 9, presenter_surprised = 10, presenter_uncomfortable_laugh = 11,
    presenter_angry = 12, presenter_scared = 13, presenter_nervous_laugh = 14, presenter_serious = 15, unavailable = 16,
}
