/*
 * Passes the command line to GameMain, whose return value becomes the process exit code.
 */
using Mossbud;
using Mossbud.Platform;
using Mossbud.Platform.Raylib;

return GameMain.Run(args, loop => new RaylibHost(loop).Run(), whyNoWindow: WindowUnavailableException.WhyNoWindow);
