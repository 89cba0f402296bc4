namespace Countersteer.Game.Shell;

/// <summary>
/// The development option of the command line: shortcuts a player never has. Off in every ordinary run; the
/// content turns it on when the program was started with the option.
/// </summary>
public static class Development
{
    /// <summary>With it on, the top bar's "+" grants money (<see cref="TopMenu.OnClickShop"/>) and "o" unlocks every chapter.</summary>
    public static bool Enabled;
}
