namespace Caprivolt.Game.LevelScreen;

/// <summary>Maps an expression id of the dialogue files to its <see cref="AvatarExpression"/>.</summary>
public static class AvatarExpressionNames
{
    public static AvatarExpression ConvertToEnum(string? id)
        => id is not null && id != nameof(AvatarExpression.unavailable) && Enum.TryParse<AvatarExpression>(id, ignoreCase: false, out var e)
           && Enum.IsDefined(e) && !char.IsDigit(id[0]) ? e : AvatarExpression.unavailable;
}
