// Passes the command-line arguments to HostProgram.Run, whose result becomes the process's exit
// code.
return Pulp.Desktop.HostProgram.Run(args);
