using Responder.Desktop;

return App.Run(args);
