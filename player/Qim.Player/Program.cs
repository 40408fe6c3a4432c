/*
 * Passes the process arguments to the command line parser and returns its result as exit code.
 */
using Qim.Player;

return new PlayerCommandLine(PlayerApp.Run).Invoke(args);
