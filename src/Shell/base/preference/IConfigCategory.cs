namespace GameBase;

/// <summary>Marks a config table class.</summary>
public interface IConfigCategory
{
}
