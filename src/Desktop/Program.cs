/*
 * Passes the command line to GameProgram.Run, whose result becomes the process exit code.
 */
using Greyhalls.Desktop.Hosting;

return GameProgram.Run(args);
