namespace Zephyrine.Game.Restaurant.Player;

/// <summary>A character's animation state with a notification raised with the new value when it changes.</summary>
public sealed class CharacterModel
{
    private CharacterType _characterType;

    /// <summary>Raised with the new state; starts as a handler that does nothing.</summary>
    public Action<CharacterType> OnChangeCharacterType = static _ => { };

    public CharacterType CharacterType
    {
        get => _characterType;
        set
        {
            if (_characterType == value) return;
            _characterType = value;
            OnChangeCharacterType(value);
        }
    }
}
